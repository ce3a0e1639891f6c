namespace Vorn.Client.Connection;

/// <summary>What a routine waits for before its next step.</summary>
public readonly record struct RoutineWait(float Seconds, IEnumerator<RoutineWait>? Nested)
{
    /// <summary>Resume on the next frame.</summary>
    public static RoutineWait NextFrame => new(0f, null);

    /// <summary>Resume once this many seconds of frame time have passed.</summary>
    public static RoutineWait ForSeconds(float seconds) => new(seconds, null);

    /// <summary>Run another routine to its end, then resume.</summary>
    public static RoutineWait Run(IEnumerator<RoutineWait> routine) => new(0f, routine);
}

/// <summary>
/// Runs routines that span frames (iterators yielding <see cref="RoutineWait"/>), stepped with the
/// frame clock: <see cref="Update"/> advances each by one frame.
/// </summary>
public sealed class RoutineRunner
{
    private sealed class Running
    {
        public readonly Stack<IEnumerator<RoutineWait>> Stack = new();
        public float WaitLeft;
        public bool Stopped;
    }

    private readonly List<Running> running = new();
    private readonly List<Running> started = new();

    /// <summary>Starts a routine; its first step runs at once.</summary>
    public object Start(IEnumerator<RoutineWait> routine)
    {
        var r = new Running();
        r.Stack.Push(routine);
        Step(r);
        if (r.Stack.Count > 0)
        {
            started.Add(r);
        }
        return r;
    }

    /// <summary>Stops a routine started by <see cref="Start"/>.</summary>
    public void Stop(object handle)
    {
        if (handle is Running r)
        {
            r.Stopped = true;
        }
    }

    public void StopAll()
    {
        foreach (Running r in running)
        {
            r.Stopped = true;
        }
        foreach (Running r in started)
        {
            r.Stopped = true;
        }
    }

    /// <summary>Advances every routine by one frame of <paramref name="deltaSeconds"/>.</summary>
    public void Update(float deltaSeconds)
    {
        running.AddRange(started);
        started.Clear();
        for (int i = 0; i < running.Count; i++)
        {
            Running r = running[i];
            if (r.Stopped)
            {
                continue;
            }
            if (r.WaitLeft > 0f)
            {
                r.WaitLeft -= deltaSeconds;
                if (r.WaitLeft > 0f)
                {
                    continue;
                }
            }
            Step(r);
        }
        running.RemoveAll(r => r.Stopped || r.Stack.Count == 0);
    }

    private static void Step(Running r)
    {
        while (r.Stack.Count > 0 && !r.Stopped)
        {
            IEnumerator<RoutineWait> top = r.Stack.Peek();
            if (!top.MoveNext())
            {
                r.Stack.Pop();
                continue;
            }
            RoutineWait wait = top.Current;
            if (wait.Nested is not null)
            {
                r.Stack.Push(wait.Nested);
                continue;
            }
            r.WaitLeft = wait.Seconds;
            return;
        }
    }
}
