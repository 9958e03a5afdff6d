using System.Diagnostics;
using CityDrift.Engine;

namespace CityDrift.Services.Ads;

/// <summary>
/// A stand-in service's own thread: jobs run one at a time, each at or after its due time, ties in posting
/// order. Slow answers are jobs posted with a delay. On a free-running thread the delays are real time. On a
/// stepped one (headless runs) they are the host's clock: at the start of each frame the main thread lets the
/// thread run every job due by then and waits for it, so an answer lands in the same frame on any machine and
/// at any frame rate.
/// </summary>
sealed class ServiceThread : IDisposable
{
    // A job due within this of the frame's time belongs to that frame (float clocks at any frame rate).
    const double Slack = 1e-5;
    // A step never waits longer than this for its jobs; a handler that hangs must not hang the game.
    const int StepTimeoutMs = 10_000;
    // Answers this far overdue all run in one frame.
    const double Backlog = 0.25;
    static readonly Stopwatch wall = Stopwatch.StartNew();

    readonly object gate = new();
    readonly List<(double due, long seq, Action job)> jobs = new();
    readonly string name;
    long seq;
    bool running, stopped, stepping;
    double released;
    Thread? thread;

    public ServiceThread(string name = "Ad service", bool stepped = false)
    {
        this.name = name;
        Stepped = stepped;
        if (stepped) StandInClock.Track(this);
    }

    /// <summary>Delays are the host's stepped clock, released frame by frame.</summary>
    public bool Stepped { get; }

    public bool IsCurrent => thread != null && Thread.CurrentThread == thread;

    /// <summary>Seconds of this thread's clock: the host's clock when stepped, else real time.</summary>
    public double Now => Stepped ? Time.RealtimeSinceStartup : wall.Elapsed.TotalSeconds;

    public void Post(Action job, int delayMs = 0) => PostAfter(job, delayMs / 1000.0);

    public void PostAfter(Action job, double delaySeconds)
    {
        lock (gate)
        {
            if (stopped) return;
            jobs.Add((Now + Math.Max(0, delaySeconds), seq++, job));
            if (thread == null)
            {
                thread = new Thread(Run) { IsBackground = true, Name = name };
                thread.Start();
            }
            Monitor.PulseAll(gate);
        }
    }

    int NextDue(double by)
    {
        int best = -1;
        for (int i = 0; i < jobs.Count; i++)
            if (jobs[i].due <= by && (best < 0 || jobs[i].due < jobs[best].due || (jobs[i].due == jobs[best].due && jobs[i].seq < jobs[best].seq)))
                best = i;
        return best;
    }

    void Run()
    {
        while (true)
        {
            Action job;
            lock (gate)
            {
                while (true)
                {
                    if (stopped) return;
                    if (jobs.Count == 0) { Monitor.Wait(gate); continue; }
                    int best;
                    if (Stepped)
                    {
                        best = stepping ? NextDue(released) : -1;
                        if (best < 0) { Monitor.Wait(gate); continue; }
                    }
                    else
                    {
                        best = NextDue(double.MaxValue);
                        double wait = jobs[best].due - Now;
                        if (wait > 0) { Monitor.Wait(gate, (int)Math.Clamp(Math.Ceiling(wait * 1000), 1, int.MaxValue)); continue; }
                    }
                    job = jobs[best].job;
                    jobs.RemoveAt(best);
                    running = true;
                    break;
                }
            }
            try { job(); }
            catch (Exception e) { Log.Exception(e, name); }
            lock (gate)
            {
                running = false;
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>
    /// Stepped: runs every job due by the host clock now (and those they post for now), on this thread, and
    /// returns when they are done.
    /// </summary>
    internal void Step()
    {
        if (!Stepped || IsCurrent) return;
        lock (gate)
        {
            if (stopped || thread == null) return;
            double now = Now;
            int first = NextDue(now + Slack);
            if (first < 0) return;
            // One moment of the service's clock per frame: what answered first is handed to the game before a later
            // answer runs, at any frame rate, unless the answers have fallen far behind.
            double earliest = jobs[first].due;
            released = now - earliest > Backlog ? now + Slack : earliest + Slack;
            stepping = true;
            Monitor.PulseAll(gate);
            long deadline = Environment.TickCount64 + StepTimeoutMs;
            while (!stopped && (running || NextDue(released) >= 0))
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0) { Log.Error($"{name}: an answer took more than {StepTimeoutMs / 1000} s; the frame goes on without it"); break; }
                Monitor.Wait(gate, (int)left);
            }
            stepping = false;
        }
    }

    /// <summary>
    /// Waits until every posted job has run, the delayed ones too; false when the time ran out. A stepped thread
    /// runs only as frames pass, so there it is idle when nothing is due this frame.
    /// </summary>
    public bool WaitIdle(int timeoutMs)
    {
        long deadline = Environment.TickCount64 + timeoutMs;
        lock (gate)
        {
            while (Stepped ? running : (jobs.Count > 0 || running))
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(gate, (int)left);
            }
            return true;
        }
    }

    /// <summary>Drops the jobs not yet run and waits (briefly) for the one running, so nothing answers later.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            stopped = true;
            jobs.Clear();
            Monitor.PulseAll(gate);
            if (IsCurrent) return;
            long deadline = Environment.TickCount64 + 2000;
            while (running && Environment.TickCount64 < deadline) Monitor.Wait(gate, 50);
        }
        StandInClock.Forget(this);
    }
}

/// <summary>
/// Steps the stand-ins' stepped threads at the start of every frame, before the main-thread queue runs, so the
/// answers they post are handed over in that same frame.
/// </summary>
sealed class StandInClock : IEngineSystem
{
    static readonly StandInClock instance = new();
    static readonly List<ServiceThread> live = new();

    public static void Register() => Runtime.AddSystem(instance);

    public static void Track(ServiceThread t)
    {
        lock (live) live.Add(t);
        Register();
    }

    public static void Forget(ServiceThread t)
    {
        lock (live) live.Remove(t);
    }

    public void BeginFrame()
    {
        StandIns.BeginFrame();
        ServiceThread[] now;
        lock (live) now = live.ToArray();
        foreach (var t in now) t.Step();
    }

    // A phone's services go on behind a full-screen ad; only what they post to the game waits for it.
    public void BackgroundFrame() => BeginFrame();
}
