using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Editor;

/// <summary>
/// Arranges the editor's bars for the screen: on a portrait screen the actions and the add bar
/// run across the top and the navigation across the bottom; on a landscape screen the add bar is
/// a column on the left, the actions a column on the right. The camera is then fitted so that the
/// whole board shows in the space the bars leave, whatever the screen.
/// </summary>
public sealed class EditorLayout : Component
{
    public GameObject? actions, add, status, nav, power, panel, solve;

    /// <summary>The level title's row under the status line, and the note a test begins with at the top of the board.</summary>
    public GameObject? TitleRow, Note;

    /// <summary>The title row's height in canvas units.</summary>
    public const float TitleHeight = 68;

    const float Pad = 8, BarHeight = 124, ColumnWidth = 210;

    int lastW = -1, lastH = -1;

    /// <summary>The part of the screen the board is fitted into, in pixels (y down).</summary>
    public Rect FreeRect { get; private set; }

    /// <summary>The solve panel's height in canvas units.</summary>
    public const float SolveHeight = 180;

    public bool Landscape => Runtime.Screen.Width > Runtime.Screen.Height * 1.2f;

    protected override void Awake() => Arrange();

    protected override void LateUpdate()
    {
        if (Runtime.Screen.Width != lastW || Runtime.Screen.Height != lastH) Arrange();
        FitCamera();
        if (power != null)
        {
            bool test = LevelCreate.Of(Runtime)?.TestMode ?? false;
            if (power.ActiveSelf != test) power.SetActive(test);
        }
        PlacePanel();
    }

    float panelTop, panelBottom, panelInset;
    bool panelAtTop, panelOnLeft;

    /// <summary>
    /// The behaviour panel's width when it stands beside the board (a landscape screen with room
    /// there), in canvas units; 0 while it runs across the screen above or below the board.
    /// </summary>
    float sideWidth;

    /// <summary>The side panel's height: its title and four rows of buttons.</summary>
    const float SideHeight = 500;

    /// <summary>
    /// The behaviour panel lies on the side of the board away from the piece it edits: above or
    /// below it, or on a landscape screen to its left or right, where it covers none of the board.
    /// </summary>
    void PlacePanel()
    {
        if (panel is not { ActiveSelf: true } || LevelCreate.Of(Runtime)?.Selected is not { } piece || Camera.Main(Runtime) is not { } cam) return;
        var at = cam.WorldToScreenPoint(piece.Transform.Position);
        if (sideWidth > 0)
        {
            bool onLeft = at.X > FreeRect.X + FreeRect.Width / 2;
            if (onLeft == panelOnLeft) return;
            panelOnLeft = onLeft;
            Beside(onLeft);
            return;
        }
        bool atTop = at.Y > FreeRect.Y + FreeRect.Height / 2;
        if (atTop == panelAtTop) return;
        panelAtTop = atTop;
        Across(panel, top: atTop, atTop ? panelTop : panelBottom, 270, panelInset, panelInset, flow: false);
    }

    /// <summary>Whether the behaviour panel is at the top of the board now (the piece lies in the lower half).</summary>
    public bool PanelAtTop => panelAtTop;

    /// <summary>Whether the behaviour panel stands beside the board rather than above or below it.</summary>
    public bool PanelBeside => sideWidth > 0;

    /// <summary>Whether the panel beside the board is on its left (the piece lies in the right half).</summary>
    public bool PanelOnLeft => panelOnLeft;

    void Beside(bool onLeft)
    {
        if (panel?.GetComponent<RectTransform>() is not { } rt) return;
        float x = onLeft ? 0f : 1f;
        rt.AnchorMin = rt.AnchorMax = new Vector2(x, 0);
        rt.Pivot = new Vector2(x, 0);
        rt.SizeDelta = new Vector2(sideWidth, SideHeight);
        float free = (GetComponent<Canvas>()?.Size.Y ?? 0) - panelTop - panelBottom;
        rt.AnchoredPosition = new Vector2(onLeft ? panelInset + Pad : -(panelInset + Pad), panelBottom + MathF.Max(0, (free - SideHeight) / 2));
    }

    /// <summary>
    /// The panel's rows as the room for it has them: across the screen, six buttons in the first
    /// row and Bigger, Smaller and the axes in the second; beside the board, three in a row, then
    /// three more, Bigger and Smaller, and the axes in a row of their own.
    /// </summary>
    void ArrangePanelRows(bool beside)
    {
        if (panel == null) return;
        var pt = panel.Transform;
        var row1 = pt.Find("Row1");
        var row2 = pt.Find("Row2");
        var axes = row2?.Find("ScaleUI") ?? pt.Find("ScaleUI");
        if (row1 == null || row2 == null) return;
        var row1b = pt.Find("Row1b");
        if (row1b == null && beside)
        {
            var go = Runtime.Create("Row1b", pt);
            go.Layer = panel.Layer;
            go.AddComponent<RectTransform>();
            go.AddComponent<HorizontalLayoutGroup>().Spacing = row1.GameObject.GetComponent<HorizontalLayoutGroup>()?.Spacing ?? 10;
            row1b = go.Transform;
        }
        string[] second = ["StartActionButton", "ResetObjectButton", "DeleteButton"];
        float width = beside ? sideWidth - 50 : 940;
        if (beside)
        {
            foreach (var name in second) row1.Find(name)?.SetParent(row1b);
            axes?.SetParent(pt);
        }
        else
        {
            if (row1b != null) foreach (var name in second) row1b.Find(name)?.SetParent(row1);
            if (axes != null && axes.Parent != row2) axes.SetParent(row2);
        }
        void PlaceRow(Transform? row, float y)
        {
            if (row?.GameObject.GetComponent<RectTransform>() is not { } r) return;
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 1f);
            r.Pivot = new Vector2(0.5f, 1f);
            r.SizeDelta = new Vector2(width, 84);
            r.AnchoredPosition = new Vector2(0, y);
        }
        PlaceRow(row1, -108);
        if (beside)
        {
            PlaceRow(row1b, -200);
            PlaceRow(row2, -292);
            PlaceRow(axes, -384);
        }
        else PlaceRow(row2, -200);
        row1b?.GameObject.SetActive(beside);
        // The title keeps clear of the close button at the panel's top right.
        if (pt.Find("Title")?.GameObject.GetComponent<RectTransform>() is { } title)
        {
            float w = beside ? sideWidth - 140 : 600;
            title.SizeDelta = new Vector2(w, 60);
            title.AnchoredPosition = new Vector2(beside ? 30 : 340, -40);
        }
    }

    void Arrange()
    {
        lastW = Runtime.Screen.Width;
        lastH = Runtime.Screen.Height;
        var canvas = GetComponent<Canvas>();
        if (canvas == null) return;
        var size = canvas.Size;
        float fieldsTop = size.Y * (1f - 1f / 1.05f) + 40f;
        float top, bottom, left = 0, right = 0;
        if (!Landscape)
        {
            Across(actions, top: true, Pad, BarHeight, 0, 0);
            Across(add, top: true, Pad * 2 + BarHeight, BarHeight, 0, 0);
            Across(status, top: true, Pad * 3 + BarHeight * 2, 60, 0, 0, flow: false);
            Across(TitleRow, top: true, Pad * 4 + BarHeight * 2 + 60, TitleHeight, 0, 0, flow: false);
            Across(nav, top: false, fieldsTop, BarHeight - 10, 0, 0);
            top = Pad * 5 + BarHeight * 2 + 60 + TitleHeight;
            bottom = fieldsTop + BarHeight + Pad;
        }
        else
        {
            Column(add, leftSide: true);
            Column(actions, leftSide: false);
            Across(status, top: true, Pad, 60, ColumnWidth + Pad * 2, ColumnWidth + Pad * 2, flow: false);
            Across(TitleRow, top: true, Pad * 2 + 60, TitleHeight, ColumnWidth + Pad * 2, ColumnWidth + Pad * 2, flow: false);
            Across(nav, top: false, fieldsTop, BarHeight - 14, ColumnWidth + Pad * 2, ColumnWidth + Pad * 2);
            top = Pad * 3 + 60 + TitleHeight;
            bottom = fieldsTop + BarHeight + Pad;
            left = right = ColumnWidth + Pad * 2;
        }
        float inset = Landscape ? ColumnWidth + Pad * 2 : 0;
        (panelTop, panelBottom, panelInset, panelAtTop, panelOnLeft) = (top, bottom, inset, false, false);
        sideWidth = Landscape ? SideRoom(size, top, bottom, left, right) : 0;
        ArrangePanelRows(beside: sideWidth > 0);
        if (sideWidth > 0) Beside(onLeft: false);
        else Across(panel, top: false, bottom, 270, inset, inset, flow: false);
        Across(solve, top: false, bottom, SolveHeight, inset, inset, flow: false);
        Across(Note, top: true, top + 24, 80, inset, inset, flow: false);
        if (power?.GetComponent<RectTransform>() is { } prt)
        {
            prt.AnchorMin = prt.AnchorMax = new Vector2(0.5f, 0f);
            prt.Pivot = new Vector2(0.5f, 0f);
            prt.AnchoredPosition = new Vector2(0, bottom + 10);
        }
        float f = canvas.ScaleFactor;
        FreeRect = new Rect(left * f, top * f, Runtime.Screen.Width - (left + right) * f, Runtime.Screen.Height - (top + bottom + 70) * f);
        FitCamera();
    }

    /// <summary>The narrowest the side panel may be (three buttons a row): below it the panel runs across.</summary>
    const float SideMin = 440;

    /// <summary>
    /// The room between a side column and the board as the camera will fit it (in canvas units,
    /// less a margin on each side), up to 560; 0 when that is narrower than <see cref="SideMin"/>
    /// or too low for the panel.
    /// </summary>
    static float SideRoom(Vector2 canvas, float top, float bottom, float left, float right)
    {
        const float m = Playfield.WallThickness + 0.15f;
        float bw = Playfield.Right - Playfield.Left + 2 * m, bh = Playfield.Top - Playfield.Bottom + 2 * m;
        float freeW = canvas.X - left - right, freeH = canvas.Y - top - bottom - 70;
        if (freeW <= 0 || freeH < SideHeight) return 0;
        float k = MathF.Min(freeW / bw, freeH / bh);
        float room = (freeW - bw * k) / 2 - Pad * 2;
        return room < SideMin ? 0 : MathF.Min(room, 560);
    }

    static void Across(GameObject? bar, bool top, float offset, float height, float left, float right, bool flow = true)
    {
        if (bar?.GetComponent<RectTransform>() is not { } rt) return;
        float y = top ? 1f : 0f;
        rt.AnchorMin = new Vector2(0, y);
        rt.AnchorMax = new Vector2(1, y);
        rt.Pivot = new Vector2(0.5f, y);
        rt.SizeDelta = new Vector2(-(left + right) - Pad * 2, height);
        rt.AnchoredPosition = new Vector2((left - right) / 2, top ? -offset : offset);
        if (flow) Flow(bar, vertical: false);
    }

    static void Column(GameObject? bar, bool leftSide)
    {
        if (bar?.GetComponent<RectTransform>() is not { } rt) return;
        float x = leftSide ? 0f : 1f;
        rt.AnchorMin = new Vector2(x, 0);
        rt.AnchorMax = new Vector2(x, 1);
        rt.Pivot = new Vector2(x, 0.5f);
        rt.SizeDelta = new Vector2(ColumnWidth, -Pad * 2);
        rt.AnchoredPosition = new Vector2(leftSide ? Pad : -Pad, 0);
        Flow(bar, vertical: true);
    }

    /// <summary>The bar's buttons in a row or a column.</summary>
    static void Flow(GameObject bar, bool vertical)
    {
        var h = bar.GetComponent<HorizontalLayoutGroup>() ?? bar.AddComponent<HorizontalLayoutGroup>();
        var v = bar.GetComponent<VerticalLayoutGroup>() ?? bar.AddComponent<VerticalLayoutGroup>();
        foreach (var g in new HorizontalOrVerticalLayoutGroup[] { h, v })
        {
            g.Spacing = 8;
            g.Padding = new Padding(8, 8, 8, 8);
        }
        h.Enabled = !vertical;
        v.Enabled = vertical;
    }

    /// <summary>Sizes and places the camera so the board and its rails fill the free part of the screen.</summary>
    void FitCamera()
    {
        if (Camera.Main(Runtime) is not { } cam || FreeRect.Width < 10 || FreeRect.Height < 10) return;
        const float m = Playfield.WallThickness + 0.15f;
        float bw = Playfield.Right - Playfield.Left + 2 * m, bh = Playfield.Top - Playfield.Bottom + 2 * m;
        float k = MathF.Min(FreeRect.Width / bw, FreeRect.Height / bh);
        cam.OrthographicSize = Runtime.Screen.Height / (2f * k);
        float bcx = (Playfield.Left + Playfield.Right) / 2, bcy = (Playfield.Top + Playfield.Bottom) / 2;
        float camX = bcx - (FreeRect.Center.X - Runtime.Screen.Width / 2f) / k;
        float camY = bcy + (FreeRect.Center.Y - Runtime.Screen.Height / 2f) / k;
        var p = cam.Transform.Position;
        cam.Transform.Position = new Vector3(camX, camY, p.Z);
    }
}
