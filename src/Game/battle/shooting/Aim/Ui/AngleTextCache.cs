using System.Globalization;

namespace Fenrook.Battle.CharacterAim;

/// <summary>One format's texts by whole degree, made once each, so a bar's frames allocate nothing.</summary>
internal sealed class AngleTextCache
{
    private readonly Dictionary<int, string> _texts = [];
    private readonly string _format;

    public AngleTextCache(string format) => _format = format;

    /// <summary>The format with the plain invariant number in place of {0}.</summary>
    public string Get(int angle)
    {
        if (!_texts.TryGetValue(angle, out var text))
        {
            text = string.Format(CultureInfo.InvariantCulture, _format, angle);
            _texts[angle] = text;
        }

        return text;
    }
}
