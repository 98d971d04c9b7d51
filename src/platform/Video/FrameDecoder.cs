using System.Collections.Concurrent;
using System.Diagnostics;

namespace Marquee.Platform.Video;

/// <summary>
/// Reads raw RGBA frames of a known size from a decoder process on a worker thread into a small
/// queue (the process waits on the full pipe while the queue is full). Frame buffers are pooled, so
/// steady playback allocates nothing. Ends with <see cref="Finished"/> at the end of the stream, or
/// with <see cref="Error"/> when the process fails. Threading: one worker writes; the owner (main
/// thread) takes frames, returns their buffers and disposes, which stops the process.
/// </summary>
internal sealed class FrameDecoder : IDisposable
{
    private readonly Process _process;
    private readonly int _frameBytes;
    private readonly ConcurrentQueue<(long Index, byte[] Pixels)> _frames = new();
    private readonly ConcurrentBag<byte[]> _pool = new();
    private readonly SemaphoreSlim _free;
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _worker;
    private readonly Task<string> _stderr;
    private volatile bool _finished;
    private volatile string? _error;

    public FrameDecoder(Process process, int width, int height, long firstIndex, int capacity = 4, string name = "video")
    {
        _process = process;
        Width = width;
        Height = height;
        _frameBytes = checked(width * height * 4);
        _free = new SemaphoreSlim(capacity, capacity);
        _stderr = process.StandardError.ReadToEndAsync();
        _worker = new Thread(() => Run(firstIndex)) { IsBackground = true, Name = $"decoder {name}" };
        _worker.Start();
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The stream ended cleanly and every frame read is in the queue.</summary>
    public bool Finished => _finished;

    /// <summary>Why decoding failed, once it has.</summary>
    public string? Error => _error;

    public int Buffered => _frames.Count;

    /// <summary>The index of the oldest frame waiting, if any.</summary>
    public bool TryPeek(out long index)
    {
        bool any = _frames.TryPeek(out (long Index, byte[] Pixels) f);
        index = any ? f.Index : -1;
        return any;
    }

    /// <summary>Takes the oldest frame; hand its buffer back with <see cref="Return"/> once copied.</summary>
    public bool TryTake(out long index, out byte[] pixels)
    {
        if (_frames.TryDequeue(out (long Index, byte[] Pixels) f))
        {
            (index, pixels) = f;
            return true;
        }

        (index, pixels) = (-1, Array.Empty<byte>());
        return false;
    }

    public void Return(byte[] pixels)
    {
        if (pixels.Length == _frameBytes)
        {
            _pool.Add(pixels);
            _free.Release();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        _worker.Join(TimeSpan.FromSeconds(2));
        _process.Dispose();
    }

    private void Run(long index)
    {
        try
        {
            Stream output = _process.StandardOutput.BaseStream;
            while (!_stop.IsCancellationRequested)
            {
                _free.Wait(_stop.Token);
                byte[] buffer = _pool.TryTake(out byte[]? pooled) ? pooled : new byte[_frameBytes];
                int read = output.ReadAtLeast(buffer, _frameBytes, throwOnEndOfStream: false);
                if (read < _frameBytes)
                {
                    _pool.Add(buffer);
                    break;
                }

                _frames.Enqueue((index++, buffer));
            }

            if (_stop.IsCancellationRequested)
            {
                return;
            }

            _process.WaitForExit(5000);
            if (_process.HasExited && _process.ExitCode != 0)
            {
                _error = Ffmpeg.FirstLine(_stderr.Wait(1000) ? _stderr.Result : "", $"the decoder stopped with code {_process.ExitCode}");
            }
            else
            {
                _finished = true;
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or InvalidOperationException)
        {
            if (!_stop.IsCancellationRequested)
            {
                _error = ex.Message;
            }
        }
    }
}
