using Quenvale.Host.Audio;
using Quenvale.Host.Physics;
using Quenvale.Host.Platform;
using Quenvale.Host.Rendering;
using Quenvale.Host.Routines;
using Quenvale.Host.Scenes;
using Quenvale.Host.Session;
using Quenvale.Host.Tweens;
using Quenvale.Host.UI;

namespace Quenvale.Host;

/// <summary>
/// The engine host: owns the scenes, the clocks, routines, physics, tweens, the UI model and the
/// platform services, and runs one frame at a time. A window drives it with real frame times; a
/// <see cref="Headless.HeadlessHost"/> drives it with a virtual clock.
/// </summary>
/// <remarks>
/// <para>One frame (<see cref="RunFrame"/>):</para>
/// <list type="number">
/// <item>the clocks advance; work posted to the main thread runs (network answers, async continuations);</item>
/// <item>components that became enabled since the last frame start (<see cref="Component.OnStarted"/>);</item>
/// <item>for each fixed step due: <see cref="Component.OnFixedStep"/>, the physics step, its trigger and
/// contact notifications, then routines waiting for the fixed step;</item>
/// <item>2D trigger contacts, then queued pointer events go to the UI;</item>
/// <item><see cref="Component.OnFrame"/>; routines whose waits are due; tweens; <see cref="Component.OnLateFrame"/>;</item>
/// <item>work posted during the frame runs; destructions queued during the frame are carried out; a requested
/// scene load happens, and the new scene's components start at once (before the frame is drawn).</item>
/// </list>
/// <para>Everything runs on the thread that calls <see cref="RunFrame"/> (the main thread).</para>
/// <para>A host is the current host of the thread that created it, and of any thread while it runs a
/// frame or is entered (<see cref="Enter"/>); the game's static accessors read the current host's
/// <see cref="Session"/>, so hosts on different threads of one process stay apart.</para>
/// </remarks>
public sealed class GameHost : IDisposable
{
    [ThreadStatic] private static GameHost? _current;

    private readonly HostSynchronizationContext _syncContext;

    /// <summary>Creates a host with the given options.</summary>
    public GameHost(HostOptions? options = null)
    {
        CodePreparation.Start();
        Options = options ?? new HostOptions();
        Clock = new GameClock { FixedDeltaTime = Options.FixedDeltaTime };
        Random = new GameRandom(Options.RandomSeed);
        Log = Options.Log ?? new DebugLog();
        MainThread = Options.MainThread ?? new MainThreadQueue();
        _syncContext = new HostSynchronizationContext(MainThread);
        Platform = Options.Platform ?? InMemoryPlatform.Create();
        Redirects = Platform.Redirects ?? new LoopbackRedirectListener(MainThread, Log, Platform.Window);
        Guard = new FailureGuard(Log, Options.RethrowComponentExceptions);
        // Each subsystem gets the few services it uses; only the scene registry knows the host, to hand it to its scenes.
        Routines = new RoutineScheduler(Clock, Log, Guard);
        Lifecycle = new LifecycleDispatcher(Clock, Guard, Routines);
        Lifecycle.CopyDestroyed = copy => Copier.Release(copy, this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(Guard);
        Physics2D = new ScreenPhysics2D(Guard);
        Tweens = new TweenRunner(Clock, Guard);
        Ui = new UiSystem(Guard, Platform.Clipboard) { ScreenWidth = Options.ScreenSize.Width, ScreenHeight = Options.ScreenSize.Height };
        Audio = new AudioMixer();
        Render = new RenderRegistry(Options.RandomSeed, Clock, Tweens);
        _current = this;
    }

    /// <summary>
    /// The host running on this thread: the one running a frame or entered here, else the one last
    /// created here (until it is disposed); null when there is none.
    /// </summary>
    public static GameHost? Current => _current;

    /// <summary>The game's state kept with this host (see <see cref="HostSession"/>).</summary>
    public HostSession Session { get; } = new();

    /// <summary>The options the host was created with.</summary>
    public HostOptions Options { get; }

    /// <summary>Game and wall-clock time.</summary>
    public GameClock Clock { get; }

    /// <summary>The seeded random source.</summary>
    public GameRandom Random { get; }

    /// <summary>The debug log.</summary>
    public DebugLog Log { get; }

    /// <summary>What happens to an exception thrown by game code the host calls: logged in the game, rethrown in tests.</summary>
    public FailureGuard Guard { get; }

    /// <summary>Work queued for the main thread.</summary>
    public MainThreadQueue MainThread { get; }

    /// <summary>Stores, network, browser, clipboard, deep links, device identifier.</summary>
    public HostPlatform Platform { get; }

    /// <summary>Where sign-in redirects from the system browser arrive (the platform's, or a loopback listener of this host).</summary>
    public IRedirectReceiver Redirects { get; }

    /// <summary>Scene loading.</summary>
    public SceneManager Scenes { get; }

    /// <summary>Timed routines.</summary>
    public RoutineScheduler Routines { get; }

    /// <summary>3D physics.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>2D trigger contacts between screen-space objects.</summary>
    public ScreenPhysics2D Physics2D { get; }

    /// <summary>Tweens.</summary>
    public TweenRunner Tweens { get; }

    /// <summary>The UI widget model and pointer routing.</summary>
    public UiSystem Ui { get; }

    /// <summary>Master volume and sound output.</summary>
    public AudioMixer Audio { get; }

    /// <summary>The scene content the window draws.</summary>
    public RenderRegistry Render { get; }

    /// <summary>True while the application has focus.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>True once <see cref="Quit"/> has run; the window closes after the frame.</summary>
    public bool IsQuitting { get; private set; }

    internal LifecycleDispatcher Lifecycle { get; }

    internal ObjectCopier Copier { get; } = new();

    /// <summary>Runs one frame that took <paramref name="unscaledDeltaSeconds"/> of wall-clock time.</summary>
    public void RunFrame(double unscaledDeltaSeconds)
    {
        using var entered = Enter();
        Clock.BeginFrame(unscaledDeltaSeconds);
        MainThread.Drain(Guard);
        Lifecycle.RunStarts();

        var steps = 0;
        while (steps < Options.MaxFixedStepsPerFrame && Clock.TryBeginFixedStep())
        {
            steps++;
            try
            {
                Lifecycle.RunFixedSteps();
                Physics.Step(Clock.FixedDeltaTime);
                Routines.ResumeFixedStep();
            }
            finally
            {
                Clock.InFixedStep = false;
            }
        }
        if (steps == Options.MaxFixedStepsPerFrame) Clock.FixedAccumulator = Math.Min(Clock.FixedAccumulator, Clock.FixedDeltaTime);

        Physics2D.Step();
        Ui.DispatchPointerEvents();
        Lifecycle.RunFrames();
        Routines.ResumeFrame();
        Tweens.Update();
        Lifecycle.RunLateFrames();

        MainThread.Drain(Guard);
        Lifecycle.RunEndOfFrame();
        // A freshly loaded scene starts now, so the frame drawn next already shows it started.
        if (Scenes.ProcessPendingLoads()) Lifecycle.RunStarts();
    }

    /// <summary>
    /// Makes this host the current one on this thread, with its synchronisation context, until the
    /// returned scope is disposed (which restores what was current before). For work on a host from
    /// outside its frames: building scenes, reading the game's accessors from a test.
    /// </summary>
    public EnteredHost Enter()
    {
        var scope = new EnteredHost(_current, SynchronizationContext.Current);
        _current = this;
        SynchronizationContext.SetSynchronizationContext(_syncContext);
        return scope;
    }

    /// <summary>
    /// A task that completes after <paramref name="seconds"/> of wall-clock time (or game time when
    /// <paramref name="realtime"/> is false). Code awaiting it on the main thread resumes on the main thread.
    /// </summary>
    public Task Delay(double seconds, bool realtime = true, CancellationToken cancellation = default) =>
        Routines.DelayAsync(seconds, realtime, cancellation);

    /// <summary>
    /// Tells every live component that the application gained or lost focus. On a loss the preference
    /// store is saved after the components have written to it, so a process ended while in the
    /// background keeps what they stored.
    /// </summary>
    public void SetFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus) return;
        HasFocus = hasFocus;
        WithContext(() => Lifecycle.Broadcast(Scenes, c => c.CallFocusChanged(hasFocus)));
        if (!hasFocus) Platform.Preferences.Save();
    }

    /// <summary>Tells every live component that the application quits and saves the stores. Runs once.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        WithContext(() => Lifecycle.Broadcast(Scenes, static c => c.CallQuit()));
        Platform.Preferences.Save();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Redirects.Cancel();
        Physics.Dispose();
        if (ReferenceEquals(_current, this)) _current = null;
    }

    private void WithContext(Action action)
    {
        using var entered = Enter();
        action();
    }

    /// <summary>What <see cref="Enter"/> replaced; disposing puts it back.</summary>
    public readonly struct EnteredHost : IDisposable
    {
        private readonly GameHost? _previous;
        private readonly SynchronizationContext? _previousContext;

        internal EnteredHost(GameHost? previous, SynchronizationContext? previousContext)
        {
            _previous = previous;
            _previousContext = previousContext;
        }

        /// <inheritdoc />
        public void Dispose()
        {
            _current = _previous;
            SynchronizationContext.SetSynchronizationContext(_previousContext);
        }
    }
}
