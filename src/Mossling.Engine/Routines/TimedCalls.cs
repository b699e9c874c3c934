namespace Mossling.Engine.Routines;

/// <summary>One delayed or repeating call, due on absolute scaled time. Reused once it has left the scheduler.</summary>
internal sealed class TimedCall
{
    public Component? Owner { get; set; }
    public string Name { get; set; } = "";
    public Action Action { get; set; } = static () => { };
    public long DueTicks { get; set; }
    public long RepeatTicks { get; set; }
    public bool Cancelled { get; set; }
}

/// <summary>A component's own calls, indexed by name so cancelling by name is a lookup.</summary>
internal sealed class TimedCallSet
{
    private readonly Dictionary<string, List<TimedCall>> byName = new();

    public void Add(TimedCall call)
    {
        if (!byName.TryGetValue(call.Name, out List<TimedCall>? list))
        {
            list = new List<TimedCall>(1);
            byName[call.Name] = list;
        }
        list.Add(call);
    }

    public void Remove(TimedCall call)
    {
        if (byName.TryGetValue(call.Name, out List<TimedCall>? list))
        {
            list.Remove(call);
        }
    }

    public void Cancel(string name)
    {
        if (byName.TryGetValue(name, out List<TimedCall>? list))
        {
            foreach (TimedCall c in list)
            {
                c.Cancelled = true;
            }
            list.Clear();
        }
    }

    public void CancelAll()
    {
        foreach (List<TimedCall> list in byName.Values)
        {
            foreach (TimedCall c in list)
            {
                c.Cancelled = true;
            }
            list.Clear();
        }
    }

    public bool IsPending(string name) => byName.TryGetValue(name, out List<TimedCall>? list) && list.Count > 0;

    public bool AnyPending
    {
        get
        {
            foreach (List<TimedCall> list in byName.Values)
            {
                if (list.Count > 0)
                {
                    return true;
                }
            }
            return false;
        }
    }
}

/// <summary>
/// Runs named delayed and repeating calls on scaled time. A call due exactly now runs now;
/// a repeating call that fell several periods behind (a long frame) runs once per period missed.
/// Calls keep running while their object is inactive, and end when it is destroyed.
/// </summary>
internal sealed class TimedCallScheduler
{
    private readonly Engine engine;
    private readonly List<TimedCall> calls = new();
    private readonly List<TimedCall> added = new();
    // Calls that ran out or were cancelled, kept so a call scheduled again and again makes no garbage.
    private readonly Stack<TimedCall> spare = new();

    public TimedCallScheduler(Engine engine) => this.engine = engine;

    public int Count => calls.Count + added.Count;

    public void Add(Component owner, string name, Action action, float delaySeconds, float repeatSeconds)
    {
        if (owner.IsDestroyed)
        {
            return;
        }
        long repeat = repeatSeconds < 0f ? -1 : Math.Max(1, EngineTime.ToTicks(repeatSeconds));
        TimedCall call = Make(owner, name, action, delaySeconds, repeat);
        (owner.timedCalls ??= new TimedCallSet()).Add(call);
        added.Add(call);
    }

    /// <summary>An engine-owned call (for example a delayed destroy).</summary>
    public void AddEngineCall(Action action, float delaySeconds) => added.Add(Make(null, "", action, delaySeconds, -1));

    private TimedCall Make(Component? owner, string name, Action action, float delaySeconds, long repeat)
    {
        TimedCall call = spare.Count > 0 ? spare.Pop() : new TimedCall();
        call.Owner = owner;
        call.Name = name;
        call.Action = action;
        call.DueTicks = engine.Time.ScaledTicks + EngineTime.ToTicks(Math.Max(0f, delaySeconds));
        call.RepeatTicks = repeat;
        call.Cancelled = false;
        return call;
    }

    public void Run()
    {
        if (added.Count > 0)
        {
            calls.AddRange(added);
            added.Clear();
        }
        long now = engine.Time.ScaledTicks;
        bool anyDone = false;
        int count = calls.Count;
        for (int i = 0; i < count; i++)
        {
            TimedCall call = calls[i];
            while (!call.Cancelled && call.DueTicks <= now)
            {
                if (call.RepeatTicks < 0)
                {
                    call.Cancelled = true;
                    call.Owner?.timedCalls?.Remove(call);
                }
                else
                {
                    call.DueTicks += call.RepeatTicks;
                }
                try
                {
                    call.Action();
                }
                catch (Exception e)
                {
                    engine.ReportException(call.Owner, e);
                }
            }
            anyDone |= call.Cancelled;
        }
        if (anyDone)
        {
            // Nothing else holds a finished call: its owner's index let go of it when it ran or was cancelled.
            int kept = 0;
            for (int i = 0; i < calls.Count; i++)
            {
                TimedCall call = calls[i];
                if (!call.Cancelled)
                {
                    calls[kept++] = call;
                    continue;
                }
                call.Owner = null;
                call.Action = static () => { };
                spare.Push(call);
            }
            calls.RemoveRange(kept, calls.Count - kept);
        }
    }
}
