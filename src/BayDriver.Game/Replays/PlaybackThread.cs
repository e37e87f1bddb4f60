using System.Runtime.ExceptionServices;

namespace BayDriver.Game.Replays;

/// <summary>
/// A thread of its own for a playback that runs beside the game: the game keeps its per-run
/// statics per thread (the ad manager's), so a replayed level built and stepped here finds none of
/// the game's and asks it for no ads. Work is handed over and waited for, one piece at a time, so
/// the caller may read the playback's scene whenever <see cref="Run"/> is not running.
/// </summary>
internal sealed class PlaybackThread : IDisposable
{
    private readonly Thread _thread;
    private readonly SemaphoreSlim _start = new(0);
    private readonly SemaphoreSlim _done = new(0);
    private Action? _work;
    private ExceptionDispatchInfo? _failure;
    private bool _stopping;

    public PlaybackThread()
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = "Replay playback" };
        _thread.Start();
    }

    public void Run(Action work)
    {
        _work = work;
        _start.Release();
        _done.Wait();
        var failure = _failure;
        _failure = null;
        failure?.Throw();
    }

    public void Dispose()
    {
        _stopping = true;
        _start.Release();
        _thread.Join();
        _start.Dispose();
        _done.Dispose();
    }

    private void Loop()
    {
        while (true)
        {
            _start.Wait();
            if (_stopping) return;
            try
            {
                _work!();
            }
            catch (Exception ex)
            {
                _failure = ExceptionDispatchInfo.Capture(ex);
            }
            _work = null;
            _done.Release();
        }
    }
}
