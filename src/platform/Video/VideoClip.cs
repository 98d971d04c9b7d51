namespace Marquee.Platform.Video;

/// <summary>
/// A video to play: a file on disk, or the bytes of a bundle entry (written once to a temporary file
/// when a player first needs it, since the decoder reads files; deleted on Dispose or at exit).
/// Plain data; any thread.
/// </summary>
public sealed class VideoClip : IDisposable
{
    private readonly byte[]? _bytes;
    private readonly object _gate = new();
    private string? _file;
    private bool _ownsFile;

    /// <summary>A clip of bytes (a bundle entry); <paramref name="name"/> keeps its extension for the decoder's sake.</summary>
    public VideoClip(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Name = name;
        _bytes = bytes;
    }

    private VideoClip(string path)
    {
        Name = path;
        _file = path;
    }

    public static VideoClip FromFile(string path) => new(Path.GetFullPath(path));

    public string Name { get; }

    /// <summary>The file the decoder reads, written first for a clip of bytes.</summary>
    public string LocalPath
    {
        get
        {
            lock (_gate)
            {
                ObjectDisposedException.ThrowIf(_bytes is not null && _file is null && _ownsFile, this);
                if (_file is null)
                {
                    string ext = Path.GetExtension(Name);
                    string file = Path.Combine(Path.GetTempPath(), $"marquee-clip-{Guid.NewGuid():N}{(ext.Length is > 1 and < 8 ? ext : ".bin")}");
                    File.WriteAllBytes(file, _bytes!);
                    _file = file;
                    _ownsFile = true;
                    // A clip nobody disposed still leaves no file behind.
                    AppDomain.CurrentDomain.ProcessExit += (_, _) => Dispose();
                }

                return _file;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_ownsFile && _file is not null)
            {
                try
                {
                    File.Delete(_file);
                }
                catch (IOException)
                {
                    // A decoder may still hold it; the temp folder is cleaned by the system.
                }

                _file = null;
            }
        }
    }

    public override string ToString() => $"VideoClip {Name}";
}
