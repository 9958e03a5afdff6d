using CityDrift.Engine;

namespace CityDrift.Services;

/// <summary>
/// The advertising service's own thread: jobs run one at a time, each at or after its due time, ties in
/// posting order. Slow answers are jobs posted with a delay.
/// </summary>
sealed class ServiceThread : IDisposable
{
    readonly object gate = new();
    readonly List<(long due, long seq, Action job)> jobs = new();
    long seq;
    bool running, stopped;
    Thread? thread;

    public bool IsCurrent => thread != null && Thread.CurrentThread == thread;

    public void Post(Action job, int delayMs = 0)
    {
        lock (gate)
        {
            if (stopped) return;
            jobs.Add((Environment.TickCount64 + Math.Max(0, delayMs), seq++, job));
            if (thread == null)
            {
                thread = new Thread(Run) { IsBackground = true, Name = "Ad service" };
                thread.Start();
            }
            Monitor.PulseAll(gate);
        }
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
                    int best = 0;
                    for (int i = 1; i < jobs.Count; i++)
                        if (jobs[i].due < jobs[best].due || (jobs[i].due == jobs[best].due && jobs[i].seq < jobs[best].seq)) best = i;
                    long wait = jobs[best].due - Environment.TickCount64;
                    if (wait > 0) { Monitor.Wait(gate, (int)Math.Min(wait, int.MaxValue)); continue; }
                    job = jobs[best].job;
                    jobs.RemoveAt(best);
                    running = true;
                    break;
                }
            }
            try { job(); }
            catch (Exception e) { Log.Exception(e, "Ad service"); }
            lock (gate)
            {
                running = false;
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>Waits until every posted job has run, the delayed ones too; false when the time ran out.</summary>
    public bool WaitIdle(int timeoutMs)
    {
        long deadline = Environment.TickCount64 + timeoutMs;
        lock (gate)
        {
            while (jobs.Count > 0 || running)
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
    }
}
