using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Editor;

/// <summary>
/// An object the designer can place and handle: a press on its touch collider (layer "Touch")
/// starts a move or, in scale mode, a stretch by how far the pointer moved (the side taken hold
/// of follows the pointer along the piece's own axes, the other side stays put about the centre); a press and release
/// within 0.25 s is a tap that selects it and opens the behaviour panel. The panel's buttons
/// rotate it by a step, scale it by steps, start its action and reset it. A piece of a selected
/// group moves or stretches the whole group.
/// </summary>
public class LevelCreatorObject : GameManager, IPointerDownHandler, IBeginDragHandler, IDragHandler, IPointerUpHandler
{
    public const float EditorZ = -9.1f;
    public const float TapSeconds = 0.25f;

    /// <summary>No step or drag makes a piece smaller than this on either axis (a zero or mirrored size breaks its collider).</summary>
    public const float MinScale = 0.1f;

    /// <summary>Drag mode: "move" or "scale"; any other text makes a drag do nothing.</summary>
    public string str = "move";
    public float dt;
    public float rot = 45f;
    public float scaleX, scaleY;
    public float scaleBy = 0.5f;
    public Vector3 worldPos;
    public Vector3 zero;
    public bool startActionFlag;
    public Vector3 initPos;
    public RaycastHit2D? raycastHit2D;

    /// <summary>The depth the piece's level entry gave it (null for a piece added here: it is saved at the editor's depth).</summary>
    public float? EntryZ;

    /// <summary>Whether the common set-up has run (it moves the piece to the editor's depth).</summary>
    public bool SetUpDone { get; private set; }

    /// <summary>The common set-up: rotation step 45, move mode, depth −9.1, start position, touch collider as a trigger.</summary>
    public override void Init() => CommonSetUp();

    protected void CommonSetUp()
    {
        rot = 45f;
        str = "move";
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, EditorZ);
        initPos = Transform.Position;
        if (Transform.Find("TouchCollider")?.GameObject.GetComponent<Collider2D>() is { } touch) touch.IsTrigger = true;
        zero = Vector3.Zero;
        SyncScaleCounters();
        SetUpDone = true;
    }

    /// <summary>The step counters follow the object's scale as it stands.</summary>
    void SyncScaleCounters()
    {
        scaleX = Transform.LocalScale.X;
        scaleY = Transform.LocalScale.Y;
    }

    public void OnPointerDown(PointerEvent e) => HandlePointerDown(e);
    public void OnBeginDrag(PointerEvent e) => HandleBeginDrag(e);
    public void OnDrag(PointerEvent e) => HandleDrag(e);
    public void OnPointerUp(PointerEvent e) => HandlePointerUp(e);

    protected LevelCreate? Controller => LevelCreate.Of(Runtime);

    protected Vector3 PointerWorld(PointerEvent e)
    {
        var cam = Camera.Main(Runtime);
        if (cam == null) return worldPos;
        var p = cam.ScreenToWorldPoint(e.Position);
        return new Vector3(p.X, p.Y, 0);
    }

    /// <summary>Where a drag took hold (world) and the scale the piece had then: a stretch measures from these.</summary>
    Vector2 grabPoint;
    Vector3 grabScale;

    /// <summary>The size of the piece's touch area before its scale (a circle's diameter both ways; 1 x 1 without one).</summary>
    public Vector2 TouchSize
    {
        get
        {
            if (Transform.Find("TouchCollider")?.GameObject is { } touch)
            {
                if (touch.GetComponent<BoxCollider2D>() is { } box) return box.Size;
                if (touch.GetComponent<CircleCollider2D>() is { } circle) return new Vector2(circle.Radius * 2);
            }
            return Vector2.One;
        }
    }

    /// <summary>
    /// The scale a stretch from <paramref name="from"/> to <paramref name="to"/> (world points) gives:
    /// the pointer's travel along the piece's own axes, signed by the side taken hold of, grows or
    /// shrinks that axis by twice the travel (the piece stays centred), never below <see cref="MinScale"/>.
    /// </summary>
    public static Vector2 StretchedScale(Vector2 scale, Vector2 size, Vector2 centre, float rotationDegrees, Vector2 from, Vector2 to, float? grid)
    {
        float a = -rotationDegrees * MathF.PI / 180f;
        Vector2 Local(Vector2 v) => new(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a));
        var side = Local(from - centre);
        var travel = Local(to - from);
        float sx = scale.X + (side.X < 0 ? -1 : 1) * 2 * travel.X / MathF.Max(size.X, 0.01f);
        float sy = scale.Y + (side.Y < 0 ? -1 : 1) * 2 * travel.Y / MathF.Max(size.Y, 0.01f);
        if (grid is { } g) { sx = LevelCreate.SnapTo(sx, g); sy = LevelCreate.SnapTo(sy, g); }
        return new Vector2(MathF.Max(sx, MinScale), MathF.Max(sy, MinScale));
    }

    public virtual void HandlePointerDown(PointerEvent e)
    {
        // Taking hold of a previewing piece ends its preview: the designer moves it from where it was placed.
        if (Previewing) StopPreview();
        worldPos = PointerWorld(e);
        raycastHit2D = Runtime.Physics.Raycast(new Vector2(worldPos.X, worldPos.Y), new Vector2(zero.X, zero.Y), 500f, Layers.GetMask("Touch"));
        if (raycastHit2D == null) return;
        dt = Runtime.Time.FrameCount;
        grabPoint = new Vector2(worldPos.X, worldPos.Y);
        grabScale = Transform.LocalScale;
        // Taking hold of another piece selects it: the panel, the outline and Delete follow the piece in hand.
        // A piece of the group keeps the group, to be moved with it; with Shift the release decides (Shift+click adds or removes).
        if (Controller is { BehaviourPanel: { } panel } lc && panel.GameObject.ActiveSelf && panel.lco != this
            && !lc.Arrangement.Group.Contains(this) && !Runtime.Input.ShiftHeld)
            panel.GetLCO(this);
    }

    public virtual void HandleBeginDrag(PointerEvent e) { }

    public virtual void HandleDrag(PointerEvent e)
    {
        if (raycastHit2D == null) return;
        var p = PointerWorld(e);
        var pointer = new Vector2(p.X, p.Y);
        bool snap = LevelCreate.Snapping(Runtime);
        if (snap && str == "move") p = new Vector3(LevelCreate.SnapTo(p.X, LevelCreate.SnapGrid), LevelCreate.SnapTo(p.Y, LevelCreate.SnapGrid), 0);
        // A piece stays on the board, where it can be taken hold of again.
        if (str == "move") p = new Vector3(Math.Clamp(p.X, Playfield.Left, Playfield.Right), Math.Clamp(p.Y, Playfield.Bottom, Playfield.Top), 0);
        worldPos = new Vector3(p.X, p.Y, EditorZ);
        if (str == "scale" && Controller?.Arrangement.Group is { IsGroup: true } stretched && stretched.Contains(this))
        {
            // One of a group: the whole group stretches, along both of the board's axes.
            if (!stretched.Stretching) stretched.BeginStretch(grabPoint, Vector2.One);
            stretched.StretchTo(pointer);
        }
        else if (str == "scale")
        {
            var scaled = StretchedScale(new Vector2(grabScale.X, grabScale.Y), TouchSize, Transform.Position.XY(), Transform.EulerZ,
                grabPoint, pointer, snap ? LevelCreate.SnapGrid : null);
            Transform.LocalScale = new Vector3(scaled.X, scaled.Y, 1f);
            SyncScaleCounters();
        }
        else if (str == "move")
        {
            if (Controller?.Arrangement.Group is { IsGroup: true } group && group.Contains(this))
            {
                if (!touchesHeld && Controller is { } lc) { lc.TestModeState.HoldTouchAreas(group.Members); touchesHeld = true; }
                group.MoveBy((worldPos - Transform.Position).XY());
            }
            else Transform.Position = worldPos;
        }
    }

    // Whether this drag has held the group's touch areas out (they come back at the release).
    bool touchesHeld;

    public virtual void HandlePointerUp(PointerEvent e)
    {
        if (touchesHeld)
        {
            touchesHeld = false;
            Controller?.TestModeState.ReleaseTouchAreas();
        }
        if (raycastHit2D == null) return;
        Controller?.Arrangement.Group.EndStretch();
        dt = (Runtime.Time.FrameCount - dt) * Runtime.Time.DeltaTime;
        // A quick drag of one of a group moves the group; it is no tap that would select the piece alone.
        var lc = Controller;
        bool inGroup = lc != null && lc.Arrangement.Group.IsGroup && lc.Arrangement.Group.Contains(this);
        if (dt < TapSeconds && !(e.Dragging && inGroup))
        {
            // Shift+click adds or removes the piece; a quick Shift drag (a snapped move) selects it as any drag does.
            if (lc != null && Runtime.Input.ShiftHeld && !e.Dragging) lc.Arrangement.Group.Toggle(this);
            else lc?.BehaviourPanel?.Open(this);
        }
        else if (lc?.BehaviourPanel is { } panel && panel.GameObject.ActiveSelf && panel.lco != this && !inGroup) panel.GetLCO(this);
        Controller?.MarkChanged();
    }

    /// <summary>The play piece beside this handle (null for the wall and the striker's slider).</summary>
    public PlayPiece? Piece => GetComponent<PlayPiece>();

    /// <summary>Where the designer placed the piece before its preview began; null while it is not previewing.</summary>
    public Pose? PlacedPose { get; private set; }

    /// <summary>A piece's placement: position, z rotation and scale.</summary>
    public readonly record struct Pose(Vector3 Position, float Rotation, Vector3 Scale);

    public bool Previewing => PlacedPose != null;

    /// <summary>
    /// The start button: the piece's own motion as a preview (moving and rotating bars have one; each
    /// press adds a slide to a moving bar). The preview never changes what is saved: the level keeps
    /// the pose the piece was placed in, and it goes back there when the preview stops.
    /// </summary>
    public virtual void StartAction()
    {
        startActionFlag = true;
        if (Piece is not { } piece) return;
        PlacedPose ??= new Pose(Transform.Position, Transform.Rotation, Transform.LocalScale);
        piece.Preview();
    }

    /// <summary>The preview stops and the piece is back where it was placed.</summary>
    public void StopPreview()
    {
        startActionFlag = false;
        Piece?.StopPreview();
        if (PlacedPose is not { } pose) return;
        PlacedPose = null;
        Transform.Position = pose.Position;
        Transform.Rotation = pose.Rotation;
        Transform.LocalScale = pose.Scale;
        SyncScaleCounters();
    }

    /// <summary>Turns the object by <see cref="rot"/> degrees about its own z axis (onto a 15 degree step while snapping).</summary>
    public void RotateObj()
    {
        float r = Transform.Rotation + rot;
        if (LevelCreate.Snapping(Runtime)) r = LevelCreate.SnapTo(r, LevelCreate.SnapDegrees);
        Transform.Rotation = r;
    }

    /// <summary>One step along x: down when flag is true, up otherwise; y goes back to 1.</summary>
    public void ScaleX(bool flag)
    {
        SyncScaleCounters();
        scaleX = MathF.Max(scaleX + Step(flag), MinScale);
        Transform.LocalScale = new Vector3(scaleX, 1, 1);
        SyncScaleCounters();
    }

    public void ScaleY(bool flag)
    {
        SyncScaleCounters();
        scaleY = MathF.Max(scaleY + Step(flag), MinScale);
        Transform.LocalScale = new Vector3(1, scaleY, 1);
        SyncScaleCounters();
    }

    public void ScaleXY(bool flag)
    {
        SyncScaleCounters();
        scaleX = scaleY = MathF.Max(scaleX + Step(flag), MinScale);
        Transform.LocalScale = new Vector3(scaleX, scaleY, 1);
    }

    float Step(bool flag) => flag ? -scaleBy : scaleBy;

    /// <summary>Scale, rotation and position as set up; the action flag off.</summary>
    public virtual void Reset()
    {
        // A previewing piece goes back to where it was placed; a still one to its set-up pose.
        if (Previewing)
        {
            StopPreview();
            return;
        }
        Piece?.StopPreview();
        Transform.LocalScale = Vector3.One;
        Transform.Rotation = 0;
        Transform.Position = initPos;
        startActionFlag = false;
        SyncScaleCounters();
    }
}
