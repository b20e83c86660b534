using Carrom.Engine;

namespace Carrom.Game.Play;

/// <summary>
/// A level piece whose rules run by themselves once the level starts (a turning or sliding bar, a
/// moving target, a portal's pairing, the coin's judging). In the play scene it begins at its set-up.
/// The level editor's copies are <see cref="HeldByEditor"/>: they keep still while the designer arranges
/// them and begin from where they were placed when a test shot starts, with the same rules, so
/// a rule changed here changes in the editor's test mode too.
/// </summary>
public abstract class PlayPiece : GameManager
{
    /// <summary>Held by the level editor (template data of its pieces): nothing runs until <see cref="Begin"/>.</summary>
    public bool HeldByEditor;

    /// <summary>Whether the piece's rules are running (from set-up in play, from a test's start in the editor).</summary>
    public bool Running { get; private set; }

    public sealed override void Init()
    {
        SetUp();
        if (!HeldByEditor) Begin();
    }

    /// <summary>What the piece finds once, at set-up (its own colliders and children).</summary>
    protected virtual void SetUp() { }

    /// <summary>The piece starts as the play scene starts it, from where it stands now.</summary>
    public void Begin()
    {
        Halt();
        Running = true;
        OnBegin();
    }

    /// <summary>The piece stops; what it moved stays where it is until the editor puts it back.</summary>
    public void Halt()
    {
        if (Running) OnHalt();
        Running = false;
    }

    protected virtual void OnBegin() { }

    protected virtual void OnHalt() { }

    /// <summary>The editor's start button while arranging: a preview of the piece's own motion (nothing for a piece without one).</summary>
    public virtual void Preview() { }

    /// <summary>Whether <see cref="Preview"/> sets the piece moving (the moving and rotating bars).</summary>
    public virtual bool HasMotion => false;

    /// <summary>The preview's end: the motion stops.</summary>
    public virtual void StopPreview() { }
}
