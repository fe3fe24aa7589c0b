using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using Fenrook.Engine;
using Fenrook.Logging;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using ErrorEventArgs = Newtonsoft.Json.Serialization.ErrorEventArgs;

namespace Fenrook.Persistence;

/// <summary>
/// Reads one state record from JSON. Members the JSON lacks keep the record's defaults, members the
/// record lacks are ignored. Every failure is logged and reported as false with no state. Files are
/// read up to <see cref="MaxFileLength"/> bytes: no real state comes near it, and a larger one
/// would cost memory in proportion.
/// </summary>
public sealed class StateReader<T>
    where T : class
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The largest state file that is read.</summary>
    public const long MaxFileLength = 1024 * 1024;

    private readonly JsonSerializer _serializer;
    private readonly IFenrookLogger _logger;

    // Set while a lenient read collects the members that failed; main thread only, like the reader.
    private List<string>? _defaulted;

    public StateReader(ILoggerFactory loggerFactory)
    {
        ArgumentNullException.ThrowIfNull(loggerFactory);
        _logger = loggerFactory.Create<StateReader<T>>();
        _serializer = JsonSerializer.Create(new JsonSerializerSettings { Error = OnDeserializeError });
    }

    /// <summary>Reads the file at the path as UTF-8 text.</summary>
    public bool TryReadFile(string filePath, [NotNullWhen(true)] out T? state)
    {
        var read = ReadFile(LocalFileSystem.Instance, filePath, lenient: false);
        if (read.Outcome == StateFileOutcome.Missing)
        {
            return Fail(nameof(TryReadFile), new FileNotFoundException("No file at the path.", filePath), out state);
        }

        state = read.State;
        return read.Outcome == StateFileOutcome.Read && state is not null;
    }

    /// <summary>
    /// Reads a state file through the given file system. A lenient read lets a member whose value
    /// cannot be read keep its default (logged as any read error, and listed in the result) as long
    /// as the JSON itself is whole; broken JSON still fails the read.
    /// </summary>
    internal StateFileRead<T> ReadFile(IFileSystem files, string filePath, bool lenient)
    {
        ArgumentNullException.ThrowIfNull(files);
        byte[] bytes;
        try
        {
            if (!files.FileExists(filePath))
            {
                return new StateFileRead<T>(StateFileOutcome.Missing, null, null, []);
            }

            using var stream = files.OpenRead(filePath);
            if (!TryReadBounded(stream, out bytes))
            {
                _logger.LogError(string.Format(CultureInfo.InvariantCulture, "{0}: {1} is larger than {2} bytes and was not read.", nameof(TryReadFile), filePath, MaxFileLength));
                return new StateFileRead<T>(StateFileOutcome.TooLarge, null, null, []);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Fail(nameof(TryReadFile), e, out _);
            return new StateFileRead<T>(StateFileOutcome.CannotOpen, null, null, []);
        }

        if (bytes.Length == 0)
        {
            return new StateFileRead<T>(StateFileOutcome.Empty, null, bytes, []);
        }

        if (lenient && TryParseWhole(bytes) is { } token)
        {
            _defaulted = [];
            try
            {
                using var json = token.CreateReader();
                bool read = TryRead(json, nameof(TryReadFile), out var lenientState);
                return new StateFileRead<T>(read ? StateFileOutcome.Read : StateFileOutcome.Unreadable, lenientState, bytes, _defaulted);
            }
            finally
            {
                _defaulted = null;
            }
        }

        using var text = new StreamReader(new MemoryStream(bytes, writable: false), Utf8, detectEncodingFromByteOrderMarks: true);
        bool ok = TryRead(text, nameof(TryReadFile), out var strictState);
        return new StateFileRead<T>(ok ? StateFileOutcome.Read : StateFileOutcome.Unreadable, strictState, bytes, []);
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
        using var json = new JsonTextReader(text);
        return TryRead(json, operation, out state);
    }

    private bool TryRead(JsonReader json, string operation, [NotNullWhen(true)] out T? state)
    {
        try
        {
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

    /// <summary>The whole JSON value of the bytes, or null when they do not hold one (empty, blank, broken).</summary>
    private static JToken? TryParseWhole(byte[] bytes)
    {
        try
        {
            using var text = new StreamReader(new MemoryStream(bytes, writable: false), Utf8, detectEncodingFromByteOrderMarks: true);
            using var json = new JsonTextReader(text) { DateParseHandling = DateParseHandling.None };
            var token = JToken.ReadFrom(json);
            return json.Read() ? null : token;
        }
        catch (Exception e) when (e is JsonException or IOException or DecoderFallbackException)
        {
            return null;
        }
    }

    /// <summary>Reads the whole stream unless it holds more than the cap.</summary>
    private static bool TryReadBounded(Stream stream, out byte[] bytes)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > MaxFileLength)
            {
                bytes = [];
                return false;
            }

            buffer.Write(chunk, 0, n);
        }

        bytes = buffer.ToArray();
        return true;
    }

    // Marked handled only in a lenient read of whole JSON, and only for a member: it keeps its
    // default. Otherwise the read fails and the operation reports it.
    private void OnDeserializeError(object? sender, ErrorEventArgs args)
    {
        _logger.Log(string.Format(CultureInfo.InvariantCulture, "{0} path: {1}, exception: {2}", "OnDeserializeError", args.ErrorContext.Path, args.ErrorContext.Error));
        if (_defaulted is not null && !string.IsNullOrEmpty(args.ErrorContext.Path))
        {
            _defaulted.Add(args.ErrorContext.Path);
            args.ErrorContext.Handled = true;
        }
    }
}
