using System.Globalization;
using System.Text;
using Fenrook.Engine;
using Fenrook.Logging;
using Newtonsoft.Json;
using ErrorEventArgs = Newtonsoft.Json.Serialization.ErrorEventArgs;

namespace Fenrook.Persistence;

/// <summary>
/// Writes one state record as indented JSON (UTF-8 without byte-order mark, line feeds). The text
/// goes to a temporary file in the same folder that is then moved over the old file, so an
/// interrupted save leaves the previous file whole. The text is flushed to disk before the move
/// and the folder after it, so that a power cut leaves either the old file or the new one.
/// </summary>
public sealed class StateWriter<T>
    where T : class
{
    /// <summary>Appended to the file's name for the file being written.</summary>
    public const string TemporarySuffix = ".tmp";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly JsonSerializer _serializer;
    private readonly IFenrookLogger _logger;
    private readonly IFileSystem _files;

    public StateWriter(ILoggerFactory loggerFactory)
        : this(loggerFactory, LocalFileSystem.Instance)
    {
    }

    internal StateWriter(ILoggerFactory loggerFactory, IFileSystem files)
    {
        ArgumentNullException.ThrowIfNull(loggerFactory);
        ArgumentNullException.ThrowIfNull(files);
        _files = files;
        _logger = loggerFactory.Create<StateWriter<T>>();
        _serializer = JsonSerializer.Create(new JsonSerializerSettings
        {
            Formatting = Formatting.Indented,
            Error = OnSerializeError,
        });
    }

    /// <summary>Creates or replaces the file with the state. Failures reach the caller; the old file is then untouched.</summary>
    public void WriteToFile(string filePath, T state)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        string temporary = filePath + TemporarySuffix;
        try
        {
            using (var stream = _files.Create(temporary))
            {
                using (var text = new StreamWriter(stream, Utf8, bufferSize: 4096, leaveOpen: true) { NewLine = "\n" })
                using (var json = new JsonTextWriter(text))
                {
                    _serializer.Serialize(json, state);
                }

                if (stream is FileStream file)
                {
                    file.Flush(flushToDisk: true);
                }
                else
                {
                    stream.Flush();
                }
            }

            _files.Move(temporary, filePath, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }

        _files.FlushFolder(Path.GetDirectoryName(Path.GetFullPath(filePath)) ?? ".");
    }

    private void TryDelete(string path)
    {
        try
        {
            _files.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The failure that brought us here is the one worth reporting.
        }
    }

    // Not marked handled: the error leaves the save.
    private void OnSerializeError(object? sender, ErrorEventArgs args) =>
        _logger.Log(string.Format(CultureInfo.InvariantCulture, "{0} path: {1}, exception: {2}", "OnSerializeError", args.ErrorContext.Path, args.ErrorContext.Error));
}
