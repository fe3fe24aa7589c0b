/*
 * Gives a state writer one growing memory buffer to write into and answers everything else like an
 * empty disk: nothing exists, nothing can be read back, and moves, deletes and folder flushes do
 * nothing. Create empties the shared buffer and wraps it in a KeptOpen stream, whose disposal
 * leaves the buffer usable for the next save. Because the path is ignored, two streams open at
 * once would write into the same bytes, so one must be finished before the next is created.
 */
using Fenrook.Engine;

namespace Fenrook.Bench.Persistence;

/// <summary>Files that never reach a disk: the save path's own cost without the disk's flush latency.</summary>
internal sealed class MemoryFileSystem : IFileSystem
{
    private readonly MemoryStream _file = new();

    public bool FileExists(string path) => false;

    public bool DirectoryExists(string path) => false;

    public long FileLength(string path) => 0;

    public Stream OpenRead(string path) => throw new FileNotFoundException(path);

    public Stream Create(string path)
    {
        // Truncating also pulls the position back to 0 but keeps the capacity, so later saves of
        // the same size need no new array.
        _file.SetLength(0);
        return new KeptOpen(_file);
    }

    public void Move(string source, string destination, bool overwrite)
    {
    }

    public void Delete(string path)
    {
    }

    public void CreateDirectory(string path)
    {
    }

    public IReadOnlyList<string> Files(string folder, string pattern) => [];

    public void FlushFolder(string folder)
    {
    }

    /// <summary>Lets the writer dispose its stream while the buffer lives on for the next save.</summary>
    private sealed class KeptOpen(MemoryStream inner) : Stream
    {
        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => inner.Length;

        public override long Position
        {
            get => inner.Position;
            set => throw new NotSupportedException();
        }

        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);
    }
}
