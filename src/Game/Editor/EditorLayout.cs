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
    bool panelAtTop;

    /// <summary>The behaviour panel lies on the side of the board away from the piece it edits.</summary>
    void PlacePanel()
    {
        if (panel is not { ActiveSelf: true } || LevelCreate.Of(Runtime)?.Selected is not { } piece || Camera.Main(Runtime) is not { } cam) return;
        float y = cam.WorldToScreenPoint(piece.Transform.Position).Y;
        bool atTop = y > FreeRect.Y + FreeRect.Height / 2;
        if (atTop == panelAtTop) return;
        panelAtTop = atTop;
        Across(panel, top: atTop, atTop ? panelTop : panelBottom, 270, panelInset, panelInset, flow: false);
    }

    /// <summary>Whether the behaviour panel is at the top of the board now (the piece lies in the lower half).</summary>
    public bool PanelAtTop => panelAtTop;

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
        (panelTop, panelBottom, panelInset, panelAtTop) = (top, bottom, inset, false);
        Across(panel, top: false, bottom, 270, inset, inset, flow: false);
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
