namespace Fenrook.Battle.Props;

/// <summary>What the battle set-up asks of the props: make the level's props breakable.</summary>
public interface IPropService
{
    void InitializeProps(IReadOnlyList<IPropView>? props);
}
