/*
 * Keeps the last prop list handed over, null included, and notes the call in the shared
 * SetupCalls.
 */
using Fenrook.Battle.Props;

namespace Fenrook.Game.Tests.Battle.Fixtures;

internal sealed class FakePropService(SetupCalls calls) : IPropService
{
    public IReadOnlyList<IPropView>? Props { get; private set; }

    public void InitializeProps(IReadOnlyList<IPropView>? props)
    {
        Props = props;
        calls.Order.Add("props");
    }
}
