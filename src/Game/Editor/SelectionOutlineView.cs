using System.Globalization;
using Carrom.Engine;
using Carrom.Engine.Json;
using Carrom.Game.Core;
using Carrom.Game.Play;
using System.Numerics;

namespace Carrom.Game.Editor;

/// <summary>
/// The outline round the selected piece: its touch area, turned with it, with the rotate handle above
/// it and the stretch handles on its sides and corners; with a group, the stretch handles stand on the
/// box round the whole group. All hidden in test mode and with nothing selected.
/// </summary>
public sealed class SelectionOutlineView
{
    readonly LevelCreate lc;

    /// <summary>The outline's margin beyond a piece's touch area, on each side (world units).</summary>
    public const float Margin = 0.3f;

    /// <summary>A stretch handle's drawn width and the radius a press takes it in (world units).</summary>
    public const float HandleSize = 0.45f, HandleReach = 0.32f;

    // Right, left, top, bottom, then the four corners.
    static readonly Vector2[] Sides = { new(1, 0), new(-1, 0), new(0, 1), new(0, -1), new(1, 1), new(-1, 1), new(1, -1), new(-1, -1) };

    /// <summary>The least width of a stretch handle on the screen (pixels).</summary>
    public const float MinHandlePixels = 16;

    List<GameObject>? stretchHandles;
    Vector3 handleScale = Vector3.One;

    /// <summary>The stretch handles (made on first use), in the order right, left, top, bottom, then the corners.</summary>
    public IReadOnlyList<GameObject> StretchHandles => stretchHandles ??= MakeStretchHandles();

    internal SelectionOutlineView(LevelCreate lc) => this.lc = lc;

    /// <summary>Puts the outline round the selected piece (its touch area, turned with it), or hides it.</summary>
    internal void UpdateOutline()
    {
        if (lc.SelectionOutline == null) return;
        var piece = lc.TestMode ? null : lc.Selected;
        lc.Arrangement.Group.UpdateOutlines(Place);
        var handle = lc.RotateHandleObject;
        PlaceStretchHandles(piece);
        if (piece == null || piece is MoveStriker)
        {
            if (lc.SelectionOutline.ActiveSelf && piece == null) lc.SelectionOutline.SetActive(false);
            if (handle is { ActiveSelf: true }) handle.SetActive(false);
            if (piece == null) return;
        }
        if (!lc.SelectionOutline.ActiveSelf) lc.SelectionOutline.SetActive(true);
        Place(lc.SelectionOutline, piece);
        var t = piece.Transform;
        var size = piece.TouchSize;
        var s = t.LocalScale;

        // A group turns by the panel's rotate about its middle; the handle turns one piece only, so it shows for one.
        if (lc.Arrangement.Group.IsGroup)
        {
            if (handle is { ActiveSelf: true }) handle.SetActive(false);
            return;
        }
        if (handle == null || piece is MoveStriker) return;
        // The handle sits beyond the outline's top side, turned with the piece.
        float a = t.Rotation * MathF.PI / 180f;
        // Beyond the stretch handle on that side, however large it is drawn.
        float reach = MathF.Abs(size.Y * s.Y) / 2 + Margin + RotateHandle.Gap + HandleSize * (HandleGrowth() - 1) / 2;
        var up = new Vector2(-MathF.Sin(a), MathF.Cos(a));
        var at = t.Position.XY() + up * reach;
        handle.Transform.Position = new Vector3(at, LevelCreatorObject.EditorZ - 0.05f);
        if (!handle.ActiveSelf) handle.SetActive(true);
    }

    /// <summary>Puts an outline round a piece: its touch area with a margin, turned with it.</summary>
    static void Place(GameObject outline, LevelCreatorObject piece)
    {
        var t = piece.Transform;
        var size = piece.TouchSize;
        var s = t.LocalScale;
        var world = outline.GetComponent<SpriteRenderer>()?.Sprite?.WorldSize ?? Vector2.One;
        outline.Transform.Position = new Vector3(t.Position.X, t.Position.Y, LevelCreatorObject.EditorZ + 0.05f);
        outline.Transform.Rotation = t.Rotation;
        outline.Transform.LocalScale = new Vector3(
            (MathF.Abs(size.X * s.X) + 2 * Margin) / world.X, (MathF.Abs(size.Y * s.Y) + 2 * Margin) / world.Y, 1);
    }

    /// <summary>The handles on the outline round one piece (turned with it), on the box round a group, or hidden.</summary>
    void PlaceStretchHandles(LevelCreatorObject? piece)
    {
        if (piece == null || piece is MoveStriker || !lc.Arrangement.Group.IsGroup) HideFrame();
        if (piece == null || piece is MoveStriker)
        {
            if (stretchHandles != null)
                foreach (var h in stretchHandles)
                    if (h.ActiveSelf) h.SetActive(false);
            return;
        }
        Vector2 centre, half;
        float turn;
        var group = lc.Arrangement.Group;
        if (group.IsGroup)
        {
            var box = EditorGroup.Bounds(group.Members);
            centre = (box.Min + box.Max) / 2;
            half = (box.Max - box.Min) / 2 + new Vector2(Margin);
            turn = 0;
            PlaceFrame(centre, half);
        }
        else
        {
            var t = piece.Transform;
            var size = piece.TouchSize;
            centre = t.Position.XY();
            half = new Vector2(MathF.Abs(size.X * t.LocalScale.X), MathF.Abs(size.Y * t.LocalScale.Y)) / 2 + new Vector2(Margin);
            turn = t.Rotation;
        }
        float a = turn * MathF.PI / 180f, c = MathF.Cos(a), sn = MathF.Sin(a);
        var handles = StretchHandles;
        float grow = HandleGrowth();
        // Corners only where they stand clear of the side handles (a thin bar keeps its four sides).
        float clear = 1.5f * HandleSize * grow;
        bool corners = half.X >= clear && half.Y >= clear;
        for (int i = 0; i < handles.Count; i++)
        {
            var local = Sides[i] * half;
            var at = centre + new Vector2(local.X * c - local.Y * sn, local.X * sn + local.Y * c);
            var h = handles[i];
            if (i >= 4 && !corners)
            {
                if (h.ActiveSelf) h.SetActive(false);
                continue;
            }
            h.Transform.Position = new Vector3(at, LevelCreatorObject.EditorZ - 0.06f);
            h.Transform.Rotation = turn;
            h.Transform.LocalScale = handleScale * grow;
            if (!h.ActiveSelf) h.SetActive(true);
        }
    }

    /// <summary>How much the handles grow beyond their world size so that they keep a size a pointer can take on a small board (a wide window).</summary>
    float HandleGrowth() => Camera.Main(lc.Runtime) is { } cam ? MathF.Max(1, MinHandlePixels * cam.UnitsPerPixel / HandleSize) : 1;

    GameObject? frame;

    /// <summary>The thin frame of the box round a group, on which its stretch handles stand (made on first use).</summary>
    void PlaceFrame(Vector2 centre, Vector2 half)
    {
        frame ??= MakeFrame();
        if (!frame.ActiveSelf) frame.SetActive(true);
        frame.Transform.Position = new Vector3(centre, LevelCreatorObject.EditorZ - 0.05f);
        const float w = 0.05f;
        var lines = frame.Transform.Children;
        var unit = lines[0].GameObject.GetComponent<SpriteRenderer>()?.Sprite?.WorldSize ?? Vector2.One;
        void Line(int i, float x, float y, float width, float height)
        {
            lines[i].LocalPosition = new Vector3(x, y, 0);
            lines[i].LocalScale = new Vector3(width / unit.X, height / unit.Y, 1);
        }
        Line(0, 0, half.Y, 2 * half.X + w, w);
        Line(1, 0, -half.Y, 2 * half.X + w, w);
        Line(2, -half.X, 0, w, 2 * half.Y + w);
        Line(3, half.X, 0, w, 2 * half.Y + w);
    }

    void HideFrame()
    {
        if (frame is { ActiveSelf: true }) frame.SetActive(false);
    }

    GameObject MakeFrame()
    {
        var r = lc.Runtime;
        var go = r.Create("GroupFrame");
        var line = new Sprite("group_frame_line", Texture.Solid("group_frame_line", 2, 2, Color.White));
        for (int i = 0; i < 4; i++)
        {
            var l = r.Create("Line", go.Transform);
            var sr = l.AddComponent<SpriteRenderer>();
            sr.Sprite = line;
            sr.Color = Color.Rgb(255, 226, 90, 200);
            sr.SortingOrder = PieceTemplates.StrikerOrder + 1;
        }
        return go;
    }

    /// <summary>"StretchHandleRight", "StretchHandleTopLeft", …: the handle on that side or corner of the outline.</summary>
    public static string HandleName(Vector2 side) =>
        "StretchHandle" + (side.Y > 0 ? "Top" : side.Y < 0 ? "Bottom" : "") + (side.X > 0 ? "Right" : side.X < 0 ? "Left" : "");

    List<GameObject> MakeStretchHandles()
    {
        var r = lc.Runtime;
        var sprite = r.Resources.LoadSprite("Sprites/button_round_green");
        var list = new List<GameObject>();
        foreach (var side in Sides)
        {
            var go = r.Create(HandleName(side));
            go.Layer = Layers.Touch;
            // The picture on the handle itself, above every piece: a press on a handle reaches it before the piece beneath.
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = sprite;
            sr.SortingOrder = PieceTemplates.StrikerOrder + 2;
            float w = MathF.Max(sprite?.WorldSize.X ?? 1f, 0.01f), hgt = MathF.Max(sprite?.WorldSize.Y ?? 1f, 0.01f);
            handleScale = new Vector3(HandleSize / w, HandleSize / hgt, 1);
            go.Transform.LocalScale = handleScale;
            var cc = go.AddComponent<CircleCollider2D>();
            // The collider is scaled with the picture: its radius counts in the picture's own units.
            cc.Radius = HandleReach / (HandleSize / w);
            cc.IsTrigger = true;
            go.AddComponent<StretchHandle>().Side = side;
            go.SetActive(false);
            list.Add(go);
        }
        return list;
    }
}
