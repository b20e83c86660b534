namespace Carrom.Engine;

/// <summary>
/// The components of one update pass (those whose kind has the hook), in registration order,
/// and the ones among them that run: enabled, on an active object, started, awake. The running
/// list is made again only when the runtime's activation count, start count or sleep count moved
/// or a member was added or dropped since it was made, so a steady frame walks it with no checks.
/// </summary>
internal sealed class FramePass
{
    readonly List<Component> members = new();
    Component[] running = new Component[16];
    int[] memberIndex = new int[16];
    int runningCount, membersVersion, madeAtActivation = -1, madeAtStarts = -1, madeAtMembers = -1, madeAtSleeps = -1, memberCountAtRefresh;

    public List<Component> Members => members;

    /// <summary>True while a pass walks <see cref="Running"/>.</summary>
    public bool Walking { get; set; }
    public Component[] Running => running;
    public int RunningCount => runningCount;

    /// <summary>Where each running component sits in <see cref="Members"/>.</summary>
    public int[] MemberIndex => memberIndex;

    /// <summary>The members the pass looks at: those registered before it began.</summary>
    public int MemberCountAtRefresh => memberCountAtRefresh;

    public void Add(Component c)
    {
        members.Add(c);
        membersVersion++;
    }

    public void RemoveDestroyed()
    {
        if (members.RemoveAll(static c => c.IsDestroyed) > 0) membersVersion++;
    }

    public void Refresh(int activationVersion, int startsVersion, int sleepsVersion)
    {
        memberCountAtRefresh = members.Count;
        if (madeAtActivation == activationVersion && madeAtStarts == startsVersion && madeAtMembers == membersVersion && madeAtSleeps == sleepsVersion) return;
        madeAtActivation = activationVersion;
        madeAtStarts = startsVersion;
        madeAtMembers = membersVersion;
        madeAtSleeps = sleepsVersion;
        if (running.Length < members.Count)
        {
            running = new Component[members.Count];
            memberIndex = new int[members.Count];
        }
        runningCount = 0;
        for (int i = 0; i < members.Count; i++)
        {
            var c = members[i];
            if (c == null || !c.started || c.asleep || !c.IsActiveAndEnabled) continue;
            running[runningCount] = c;
            memberIndex[runningCount] = i;
            runningCount++;
        }
        Array.Clear(running, runningCount, running.Length - runningCount);
    }
}
