using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using Fenrook.Logging;
using Newtonsoft.Json;
using ErrorEventArgs = Newtonsoft.Json.Serialization.ErrorEventArgs;

namespace Fenrook.Persistence;

/// <summary>
/// Reads one state record from JSON. Members the JSON lacks keep the record's defaults, members the
/// record lacks are ignored. Every failure is logged and reported as false with no state.
/// </summary>
public sealed class StateReader<T>
    where T : class
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly JsonSerializer _serializer;
    private readonly IFenrookLogger _logger;

    public StateReader(ILoggerFactory loggerFactory)
    {
        ArgumentNullException.ThrowIfNull(loggerFactory);
        _logger = loggerFactory.Create<StateReader<T>>();
        _serializer = JsonSerializer.Create(new JsonSerializerSettings { Error = OnDeserializeError });
    }

    /// <summary>Reads the file at the path as UTF-8 text.</summary>
    public bool TryReadFile(string filePath, [NotNullWhen(true)] out T? state)
    {
        try
        {
            using var stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read);
            using var text = new StreamReader(stream, Utf8, detectEncodingFromByteOrderMarks: true);
            return TryRead(text, nameof(TryReadFile), out state);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail(nameof(TryReadFile), e, out state);
        }
    }

    /// <summary>Reads bytes decoded as UTF-8.</summary>
    public bool TryReadBytes(byte[] data, [NotNullWhen(true)] out T? state)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var text = new StreamReader(new MemoryStream(data, writable: false), Utf8, detectEncodingFromByteOrderMarks: true);
        return TryRead(text, nameof(TryReadBytes), out state);
    }

    public bool TryReadJson(string jsonString, [NotNullWhen(true)] out T? state)
    {
        ArgumentNullException.ThrowIfNull(jsonString);
        using var text = new StringReader(jsonString);
        return TryRead(text, nameof(TryReadJson), out state);
    }

    private bool TryRead(TextReader text, string operation, [NotNullWhen(true)] out T? state)
    {
        try
        {
            using var json = new JsonTextReader(text);

            // Nothing at all, blanks only and the literal null all come back as no state.
            state = _serializer.Deserialize<T>(json);
            return state is not null;
        }
        catch (Exception e) when (e is JsonException or IOException or DecoderFallbackException or InvalidCastException or ArgumentException or FormatException or OverflowException)
        {
            return Fail(operation, e, out state);
        }
    }

    private bool Fail(string operation, Exception e, out T? state)
    {
        _logger.LogError(string.Format(CultureInfo.InvariantCulture, "{0} exception {1}", operation, e));
        state = null;
        return false;
    }

    // Not marked handled: the read fails and the operation reports it.
    private void OnDeserializeError(object? sender, ErrorEventArgs args) =>
        _logger.Log(string.Format(CultureInfo.InvariantCulture, "{0} path: {1}, exception: {2}", "OnDeserializeError", args.ErrorContext.Path, args.ErrorContext.Error));
}
