using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Scenes;

/// <summary>Scene 3: the board, its walls, the level loader, the drag surface, the power bar and the reset button.</summary>
public static class PlayScene
{
    public const int Index = 3;

    /// <summary>The power of the longest drag (6, 6) with the camera 20 units away: 6 × √(36 + 36 + 400) × 0.005.</summary>
    public const float MaxPower = 0.6517f;

    public static void Build(Runtime r)
    {
        // Reached without a level chosen (straight from the command line): play the first one.
        if (GameManager.levelNumber < 1) GameManager.levelNumber = 1;
        SceneKit.MainCamera(r);
        BoardBackdrop.Build(r);
        BuildWalls(r);

        var canvas = SceneKit.Canvas(r, "Canvas");
        var surface = SceneKit.Stretch(r, "DragSurface", canvas.Transform);
        surface.AddComponent<Image>().Color = Color.Clear;
        surface.AddComponent<DragFromAnywhere>();

        var label = SceneKit.Element(r, "LevelLabel", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(420, 110), new Vector2(0, -70));
        SceneKit.Label<Text>(r, label, "", 70, SceneKit.Cream, bold: true).Shadow = SceneKit.Shadow;
        label.AddComponent<LevelLabel>();
        // In a wide window the level's title, its note, the hint and the restart stand beside the board.
        BesideBoard.Place(label, -1, 140);

        // The level's one-line teaching note under its title, and on level 1 how to shoot.
        var note = SceneKit.Element(r, "LevelNote", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(900, 80), new Vector2(0, -215));
        var noteText = SceneKit.Label<Text>(r, note, "", 46, SceneKit.Cream, bold: true);
        noteText.Shadow = SceneKit.Shadow;
        noteText.RaycastTarget = false;
        var drag = SceneKit.Element(r, "DragHint", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(900, 90), new Vector2(0, 200));
        var dragText = SceneKit.Label<Text>(r, drag, "play_drag_hint", 52, SceneKit.Cream, bold: true);
        dragText.Shadow = SceneKit.Shadow;
        dragText.RaycastTarget = false;
        note.AddComponent<LevelIntro>().dragHint = drag;
        BesideBoard.Place(note, -1, 250);

        var bar = SceneKit.Element(r, "PowerBar", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(600, 70), new Vector2(0, 95));
        SceneKit.Picture(r, bar, "Sprites/power_bar_frame", Color.White, new Vector4(20, 20, 20, 20)).RaycastTarget = false;
        var inner = SceneKit.Stretch(r, "Inside", bar.Transform, 10);
        inner.AddComponent<RectMask>();
        // The striker's power reaches about 0.65 at the longest drag (the camera's depth is part of
        // the aim), so the fill is drawn that much longer than the bar and the bar clips it.
        var fill = SceneKit.Element(r, "PowerBarFill", inner.Transform, new Vector2(0f, 0.5f), new Vector2(580f / MaxPower, 50), Vector2.Zero, new Vector2(0f, 0.5f));
        SceneKit.Picture(r, fill, "Sprites/power_bar_fill").RaycastTarget = false;
        fill.Transform.LocalScale = new Vector3(0, 1, 1);

        var reset = SceneKit.IconButton(r, "ResetButton", canvas.Transform, new Vector2(1f, 0f), new Vector2(150, 150), new Vector2(-105, 95), "icon_reset");
        SceneKit.Sound(r, reset.GameObject, "button");
        reset.OnClick.AddListener(() => reset.GetComponent<AudioSource>()?.Play());

        var hint = SceneKit.Button(r, "HintButton", canvas.Transform, new Vector2(0f, 0f), new Vector2(190, 100), new Vector2(125, 95), "play_hint", "blue", fontSize: 52);
        SceneKit.Sound(r, hint.GameObject, "button");
        hint.OnClick.AddListener(() => hint.GetComponent<AudioSource>()?.Play());
        hint.GameObject.AddComponent<Hint>();
        BesideBoard.Place(hint.GameObject, -1, 400);
        BesideBoard.Place(reset.GameObject, 1, 330);

        r.Create("ShotTrail").AddComponent<ShotTrail>();
        r.Create("KeyboardAim").AddComponent<KeyboardAim>();

        var levels = r.Create("Levels");
        levels.AddComponent<Levels>();
        levels.AddComponent<LostPieceWatch>();
    }

    /// <summary>The four board rails; pieces bounce off them and they sound like walls.</summary>
    internal static void BuildWalls(Runtime r)
    {
        const float t = Playfield.WallThickness;
        float w = Playfield.Right - Playfield.Left, h = Playfield.Top - Playfield.Bottom;
        float cx = (Playfield.Left + Playfield.Right) / 2, cy = (Playfield.Top + Playfield.Bottom) / 2;
        Rail(r, "WallLeft", new Vector2(Playfield.Left - t / 2, cy), new Vector2(t, h + 2 * t));
        Rail(r, "WallRight", new Vector2(Playfield.Right + t / 2, cy), new Vector2(t, h + 2 * t));
        Rail(r, "WallTop", new Vector2(cx, Playfield.Top + t / 2), new Vector2(w + 2 * t, t));
        Rail(r, "WallBottom", new Vector2(cx, Playfield.Bottom - t / 2), new Vector2(w + 2 * t, t));
    }

    static void Rail(Runtime r, string name, Vector2 center, Vector2 size)
    {
        var go = r.Create(name);
        go.Transform.LocalPosition = new Vector3(center, 0);
        go.Transform.LocalScale = new Vector3(size, 1);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = r.Resources.LoadSprite("Sprites/wall");
        sr.SortingOrder = PieceTemplates.ObstacleOrder - 1;
        var col = go.AddComponent<BoxCollider2D>();
        col.Size = Vector2.One;
        col.Bounciness = 0.7f;
        SceneKit.Sound(r, go, "wall_hit");
        go.AddComponent<Wall>();
    }
}

/// <summary>
/// The level's teaching note (from the catalogue's notes, <see cref="LevelNotes"/>) under its title, and on level 1 the
/// "play_drag_hint" hint until the player's first shot (stored as HINT_DRAG_DONE).
/// The note fades once the first shot is on its way.
/// </summary>
public sealed class LevelIntro : Component
{
    public GameObject? dragHint;
    TextGraphic? text;
    GameState.Held state;

    protected override void Start()
    {
        var state = GameState.Of(Runtime);
        int level = state.AssistLevel;
        text = GetComponent<TextGraphic>();
        // The played catalogue's notes: the built-in ones, or those of the designer's catalogue being played.
        string note = LevelNotes.Note(state.CatalogueNotes ?? LevelNotes.Shipped(Runtime), level);
        // A shipped note in the player's language ("level_note_N"), a designer's title as typed.
        if (text != null) LevelNotes.Show(Runtime, text, note);
        GameObject.SetActive(note.Length > 0);
        // How to shoot: on level 1, and on a pack's level for a player who starts there.
        dragHint?.SetActive((level == 1 || state.PackLevel != null) && Runtime.Prefs.GetInt(GameSettings.HINT_DRAG_DONE) != 1);
    }

    protected override void Update()
    {
        if (state.Of(Runtime).Striker is not { ShotUnderWay: true }) return;
        if (dragHint is { ActiveSelf: true })
        {
            dragHint.SetActive(false);
            Runtime.Prefs.SetInt(GameSettings.HINT_DRAG_DONE, 1);
        }
        GameObject.SetActive(false);
    }
}

/// <summary>Shows "Level N" for the level being played.</summary>
public sealed class LevelLabel : Component
{
    protected override void Start()
    {
        var t = GetComponent<TextGraphic>();
        if (t == null) return;
        if (GameState.Of(Runtime) is { PackName: not null } pack)
        {
            // A pack's own title is its data, shown as the pack gives it.
            if (pack.PackTitle != null) t.Text = pack.PackTitle;
            else GameTexts.Show(t, "play_pack_level");
        }
        else GameTexts.Show(t, "play_level", GameManager.levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
