namespace Quenvale.Desktop.Window;

/// <summary>
/// The game's side of a window session, made ready on a thread of its own while the window opens:
/// the session with its first scene loaded and started, and the listener for later launches; or,
/// when it could not be made, the exit code and the message.
/// </summary>
internal sealed class PreparedSession(DesktopSession? session, IDisposable? launches, int exitCode = 0, string? error = null) : IDisposable
{
    public DesktopSession? Session { get; } = session;

    public int ExitCode { get; } = exitCode;

    public string? Error { get; } = error;

    public static PreparedSession Failed(int exitCode, string error) => new(null, null, exitCode, error);

    /// <summary>No session: the launch ends with <paramref name="exitCode"/>, its reason said elsewhere.</summary>
    public static PreparedSession Ended(int exitCode) => new(null, null, exitCode);

    /// <summary>
    /// Runs <paramref name="prepare"/> on a new thread. The host it creates is the current host of
    /// that thread only; the window enters it on its own thread before running frames. An exception
    /// reaches whoever waits for the task.
    /// </summary>
    public static Task<PreparedSession> Start(Func<PreparedSession> prepare)
    {
        var done = new TaskCompletionSource<PreparedSession>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                done.SetResult(prepare());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        })
        { Name = "Game preparation", IsBackground = true };
        thread.Start();
        return done.Task;
    }

    /// <summary>Stops the launch listener, then the session (host, stores, backend).</summary>
    public void Dispose()
    {
        launches?.Dispose();
        Session?.Dispose();
    }
}
