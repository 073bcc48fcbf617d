using System.Runtime.ExceptionServices;

namespace Engine.Desktop.Hosting;

/// <summary>
/// Work the host runs on a thread of its own while the main thread opens the window. The work's thread
/// carries the caller's execution context, so the engine runtime current on the main thread is current in it.
/// </summary>
internal sealed class AlongsideWork
{
    // The main thread's own size: the work is what the main thread would otherwise run.
    private const int StackBytes = 8 * 1024 * 1024;

    private readonly Thread thread;
    private readonly Func<bool> work;
    private bool result;
    private ExceptionDispatchInfo? failure;

    private AlongsideWork(Func<bool> work)
    {
        this.work = work;
        thread = new Thread(Execute, StackBytes) { Name = "Start alongside the window", IsBackground = true };
    }

    public static AlongsideWork Start(Func<bool> work)
    {
        var alongside = new AlongsideWork(work);
        alongside.thread.Start();
        return alongside;
    }

    /// <summary>
    /// Waits for the work; its result, or its exception thrown again here as if the main thread had run it.
    /// </summary>
    public bool Finish()
    {
        thread.Join();
        failure?.Throw();
        return result;
    }

    private void Execute()
    {
        try
        {
            result = work();
        }
        catch (Exception exception)
        {
            failure = ExceptionDispatchInfo.Capture(exception);
        }
    }
}
