/*
 * Creates the level editor's object tree in one pass: world objects first, then the canvas with
 * its bars, then the panels. One LevelCreate is made near the start, receives references to the
 * objects as they appear, and is attached to its own object as the last step. An EditorLayout gets
 * the bars and some of the panels in the same way. Order matters: the slider looks up a striker
 * that must already exist, and canvas children made later lie above earlier ones. Bar buttons that
 * call the controller look it up at each click, while buttons inside the panels hold a reference
 * from the time they are built.
 */
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Scenes;

/// <summary>
/// Scene 4: the level editor. The board with its rails, the level root with the four fixed
/// objects (Striker, Coin, Target, Wall), the striker's slider, the controller, the drag surface
/// of test mode, the button bars (actions, add, navigation), the status line, the behaviour panel,
/// the solve panel and the restore offer. <see cref="EditorLayout"/> arranges the bars for portrait
/// or landscape screens and fits the board into the space between them.
/// </summary>
public static class EditorScene
{
    public const int Index = 4;

    /// <summary>The camera's depth: the test striker's aim takes it as its third component.</summary>
    public const float CameraZ = -10f;

    /// <summary>
    /// The last number is the alpha, so the board shows faintly through the bars and the status
    /// line, which share this colour.
    /// </summary>
    public static readonly Color Bar = Color.Rgb(34, 22, 14, 215);

    /// <summary>
    /// Returns nothing: the result is what the runtime holds afterwards. To add a widget the
    /// controller must reach, set a field on lc before the last line; if its place depends on the
    /// screen's shape, hand it to a field of layout as well.
    /// </summary>
    public static void Build(Runtime r)
    {
        var cam = SceneKit.MainCamera(r);
        cam.Transform.LocalPosition = new Vector3(0, 0, CameraZ);
        Backdrop(r);
        // The rails come from the play scene's own builder, so a change to them there shows up in
        // the editor too.
        PlayScene.BuildWalls(r);

        // The controller's object stays without its component until the end of this method. Until
        // then lc is a plain object being filled in, and only the local variable refers to it.
        var controllerObj = r.Create("LevelCreate");
        var root = r.Create("Level");
        var lc = new LevelCreate { LevelObject = root.Transform };
        // The same list drives the add bar below. A kind added to it gets an entry here and a
        // button there, and needs a template in the editor's folder under exactly that name.
        foreach (var kind in EditorTemplates.Placeable)
            lc.carromObjectEntries.Add(new CarromObjectEntry(r.Resources.LoadTemplate(EditorTemplates.Folder + kind)!, kind));
        // The pieces a new level starts with, as template name, world position and scale. The wall
        // is the one that is stretched: 3 wide and 0.4 high in scale, left of the middle.
        foreach (var (name, pos, scale) in new[]
        {
            ("Striker", new Vector3(0, -8f, 0), Vector3.One),
            ("Coin", new Vector3(0, -3f, 0), Vector3.One),
            ("Target", new Vector3(0, 5f, 0), Vector3.One),
            ("Wall", new Vector3(-3.5f, 1f, 0), new Vector3(3f, 0.4f, 1f)),
        })
        {
            var template = r.Resources.LoadTemplate(EditorTemplates.Folder + name)!;
            var piece = r.Instantiate(template, root.Transform);
            // Takes the template's own name instead of whatever name the copy was given, because
            // the slider further down finds the striker under the root by its name.
            piece.Name = template.Name;
            piece.Transform.Position = pos;
            piece.Transform.LocalScale = scale;
        }

        // The outline round the selected piece: a soft glow below it.
        var outline = r.Create("SelectionOutline");
        var osr = outline.AddComponent<SpriteRenderer>();
        osr.Sprite = r.Resources.LoadSprite("Sprites/glow");
        osr.Color = Color.Rgb(255, 226, 90, 230);
        // One below the order of the lines, so a line drawn on a piece stays visible over the
        // glow.
        osr.SortingOrder = PieceTemplates.LineOrder - 1;
        outline.SetActive(false);
        lc.SelectionOutline = outline;

        // The grid pieces land on while snapping (every 0.25 units, each whole unit brighter); shown only then.
        var grid = r.Create("SnapGrid");
        // One small white sprite serves every grid line; colour and scale make the difference
        // between them.
        var line = new Sprite("snap_grid_line", Texture.Solid("snap_grid_line", 2, 2, Color.White));
        var lw = line.WorldSize;
        void GridLine(float x, float y, float w, float h, bool major)
        {
            // Places a line by its centre and stretches the shared sprite to w by h world units.
            // Dividing by the sprite's own size makes the result independent of it: a sprite 0.5
            // wide asked for a width of 10 gets a scale of 20.
            var l = r.Create("GridLine", grid.Transform);
            var lsr = l.AddComponent<SpriteRenderer>();
            lsr.Sprite = line;
            lsr.Color = major ? Color.Rgb(255, 255, 255, 70) : Color.Rgb(255, 255, 255, 28);
            lsr.SortingOrder = PieceTemplates.RingOrder - 1;
            l.Transform.Position = new Vector3(x, y, LevelCreatorObject.EditorZ + 0.08f);
            l.Transform.LocalScale = new Vector3(w / lw.X, h / lw.Y, 1);
        }
        // Both loops count whole steps and multiply, so no rounding error builds up along the
        // board. Rounding the first index up gives the first grid point inside the field: with a
        // step of 0.25, an edge at -5.1 gives -20.4, hence -20 and a line at -5. The remainder
        // test marks whole units, also for negative indices, but only while four steps make one
        // unit; changing the step means changing the 4 in both loops.
        float g = LevelCreate.SnapGrid;
        for (int i = (int)MathF.Ceiling(Playfield.Left / g); i * g <= Playfield.Right; i++)
            GridLine(i * g, (Playfield.Top + Playfield.Bottom) / 2, 0.025f, Playfield.Top - Playfield.Bottom, i % 4 == 0);
        for (int i = (int)MathF.Ceiling(Playfield.Bottom / g); i * g <= Playfield.Top; i++)
            GridLine((Playfield.Left + Playfield.Right) / 2, i * g, Playfield.Right - Playfield.Left, 0.025f, i % 4 == 0);
        grid.SetActive(false);
        lc.SnapGridObject = grid;

        // The rotate handle above the selected piece: drag it round to turn the piece.
        var handle = r.Create("RotateHandle");
        handle.Layer = Layers.Touch;
        // The picture is a child so that its scale leaves the handle itself alone: the collider's
        // radius below stays in unscaled units whatever the size of the sprite.
        var handlePicture = r.Create("Picture", handle.Transform);
        var hsr = handlePicture.AddComponent<SpriteRenderer>();
        hsr.Sprite = r.Resources.LoadSprite("Sprites/button_round_blue");
        hsr.SortingOrder = PieceTemplates.LineOrder + 1;
        // Brings the picture to 0.6 by 0.6 units: a sprite 1.2 wide gets a scale of 0.5. A missing
        // sprite counts as 1 unit, and the floor of 0.01 prevents a division by zero.
        handlePicture.Transform.LocalScale = new Vector3(0.6f / MathF.Max(hsr.Sprite?.WorldSize.X ?? 1f, 0.01f), 0.6f / MathF.Max(hsr.Sprite?.WorldSize.Y ?? 1f, 0.01f), 1);
        var hc = handle.AddComponent<CircleCollider2D>();
        // A little more than the picture's half width of 0.3, so a press just off its edge still
        // takes hold.
        hc.Radius = 0.35f;
        hc.IsTrigger = true;
        handle.AddComponent<RotateHandle>();
        handle.SetActive(false);
        lc.RotateHandleObject = handle;

        var slider = r.Create("MoveStriker");
        // Measured from the lower edge of the field, so the slider follows if the field's bounds
        // change.
        slider.Transform.Position = new Vector3(0, Playfield.Bottom + 0.75f, MoveStriker.SliderZ);
        var sr = slider.AddComponent<SpriteRenderer>();
        sr.Sprite = r.Resources.LoadSprite("Sprites/button_round_blue");
        sr.SortingOrder = PieceTemplates.LineOrder;
        slider.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1);
        // The touch area is a child because a layer belongs to a whole object: only the collider
        // goes on the touch layer, and the slider's picture keeps its own.
        var sliderTouch = r.Create("TouchCollider", slider.Transform);
        sliderTouch.Layer = Layers.Touch;
        sliderTouch.AddComponent<CircleCollider2D>().Radius = 0.9f;
        // Works only after the loop above has put the striker under the root with that name.
        slider.AddComponent<MoveStriker>().StrikerTransform = root.Transform.Find("Striker");

        var canvas = SceneKit.Canvas(r, "Canvas");
        // A tool's bars keep a usable size on wide screens too (they move to the sides there).
        canvas.GetComponent<Canvas>()!.ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
        canvas.AddComponent<SceneReporter>();

        // The drag surface first, so that every bar lies above it.
        var drag = SceneKit.Stretch(r, "DragSurface", canvas.Transform);
        // The clear image shows nothing but gives a press something to hit over the whole screen.
        drag.AddComponent<Image>().Color = Color.Clear;
        drag.AddComponent<DragFromAnywhere_LC>();
        lc.Drag = drag;

        // Made before the bars, so that each can be handed to it as soon as it exists.
        var layout = canvas.AddComponent<EditorLayout>();

        // Actions.
        var actions = BarObject(r, "ActionsBar", canvas.Transform);
        layout.actions = actions;
        // The handlers in this bar and in the navigation ask for the controller at the moment of
        // the click and do nothing when there is none.
        Btn(r, actions, "TitleButton", "editor_title", "grey", () => LevelCreate.Of(r)?.Back());
        Btn(r, actions, "SaveButton", "editor_save", "green", () => LevelCreate.Of(r)?.Save());
        Btn(r, actions, "UndoButton", "editor_undo", "blue", () => LevelCreate.Of(r)?.Undo());
        Btn(r, actions, "RedoButton", "editor_redo", "blue", () => LevelCreate.Of(r)?.Redo());
        var snap = Btn(r, actions, "SnapButton", "editor_snap", "grey", () => LevelCreate.Of(r)?.ToggleSnap());
        lc.snapImage = snap.GetComponent<Image>();
        var test = Btn(r, actions, "TestButton", "editor_test", "orange", () => LevelCreate.Of(r)?.ToggleTest());
        // The button's text sits in a child called "Label", and the controller gets it to change
        // the wording. If that child had another name, the field would be null and nothing here
        // would complain.
        lc.testLabel = test.Transform.Find("Label")?.GameObject.GetComponent<TextGraphic>();
        Btn(r, actions, "TestAgainButton", "editor_test_again", "orange", () => LevelCreate.Of(r)?.TestAgain(), 24).GameObject.SetActive(false);
        Btn(r, actions, "SolveButton", "editor_solve", "orange", () => LevelCreate.Of(r)?.Solve());
        Btn(r, actions, "ExportButton", "editor_export", "grey", () => LevelCreate.Of(r)?.Export());
        Btn(r, actions, "ServerButton", "editor_server", "blue", () => LevelCreate.Of(r)?.SelectJSON());

        // Add bar.
        var add = BarObject(r, "AddBar", canvas.Transform);
        layout.add = add;
        var adder = add.AddComponent<InstantiateObstacles>();
        adder.levelCreate = lc;
        foreach (var kind in EditorTemplates.Placeable)
        {
            // Each click handler holds its own kind, so every button adds the piece it is named
            // after. The label starts as plain text such as "+ Block" and is then replaced by two
            // text ids, for example "editor_add" with "editor_kind_BreakableObstacle"; a new kind
            // therefore needs a text id of that form.
            string k = kind;
            var addButton = Btn(r, add, "Add" + kind, "+ " + ShortName(kind), "blue", () => adder.Instantiate(k), 28);
            // "+ Block" in the designer's language.
            if (addButton.GetComponentInChildren<TextGraphic>() is { } addLabel) GameTexts.Show(addLabel, "editor_add", "editor_kind_" + kind);
        }

        // Status line.
        var status = SceneKit.Element(r, "StatusLine", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(1000, 64), Vector2.Zero);
        status.AddComponent<Image>().Color = Bar;
        // The strip only informs, so a press on its background goes through to whatever lies below
        // it.
        status.GetComponent<Image>()!.RaycastTarget = false;
        lc.statusText = SceneKit.TextChild<Text>(r, status.Transform, "Text", "", 30, SceneKit.Cream, bold: false);
        layout.status = status;

        // Navigation.
        var nav = BarObject(r, "NavBar", canvas.Transform);
        layout.nav = nav;
        Btn(r, nav, "BackwardButton", "<", "blue", () => LevelCreate.Of(r)?.NavigateLevels("backward"));
        var levelLabel = SceneKit.Element(r, "LevelText", nav.Transform, new Vector2(0.5f, 0.5f), new Vector2(160, 100), Vector2.Zero);
        levelLabel.AddComponent<Image>().Color = Color.Rgb(0, 0, 0, 90);
        // This cell is not made by Btn, so it has to ask for the common cell size itself to take
        // the same share of the bar as the buttons.
        Sized(levelLabel);
        lc.levelText = SceneKit.TextChild<Text>(r, levelLabel.Transform, "Text", "editor_new_level", 30, SceneKit.Cream);
        Btn(r, nav, "ForwardButton", ">", "blue", () => LevelCreate.Of(r)?.NavigateLevels("forward"));
        Btn(r, nav, "GOButton", "editor_go", "green", () => LevelCreate.Of(r)?.GO());
        Btn(r, nav, "ResetStrikerButton", "editor_reset_striker", "grey", () => LevelCreate.Of(r)?.ResetStriker());
        Btn(r, nav, "ResetButton", "editor_new_level", "orange", () => LevelCreate.Of(r)?.Reset(), 26);
        Btn(r, nav, "ClearDataButton", "editor_clear", "grey", () => LevelCreate.Of(r)?.ClearData());
        Btn(r, nav, "RestoreStoreButton", "editor_restore", "green", () => LevelCreate.Of(r)?.RestoreStore()).GameObject.SetActive(false);
        Btn(r, nav, "OpenCatalogueButton", "editor_open_catalogue", "blue", () => LevelCreate.Of(r)?.OpenCatalogue(), 22);

        // Power bar of test mode, above the navigation.
        var power = SceneKit.Element(r, "EditorPowerBar", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(520, 44), Vector2.Zero);
        SceneKit.Picture(r, power, "Sprites/power_bar_frame", Color.White, new Vector4(20, 20, 20, 20)).RaycastTarget = false;
        var inner = SceneKit.Stretch(r, "Inside", power.Transform, 7);
        inner.AddComponent<RectMask>();
        // The inside is 520 less 7 on either side, 506 wide. The fill is about 803 wide, so it
        // spans the inside exactly at a horizontal scale of 0.63, and the mask cuts off anything
        // beyond that. It is held at its left end and therefore grows to the right.
        var fill = SceneKit.Element(r, "EditorPowerBarFill", inner.Transform, new Vector2(0f, 0.5f), new Vector2(506f / 0.63f, 30), Vector2.Zero, new Vector2(0f, 0.5f));
        SceneKit.Picture(r, fill, "Sprites/power_bar_fill").RaycastTarget = false;
        // A horizontal scale of 0 is an empty bar. Only the whole bar is handed to the layout; no
        // reference to the fill is kept here, so its object name matters to code that looks for
        // it.
        fill.Transform.LocalScale = new Vector3(0, 1, 1);
        layout.power = power;

        lc.LevelTitle = EditorTitle.Build(r, canvas.Transform, layout);
        lc.BehaviourPanel = BuildPanel(r, canvas.Transform, layout);
        lc.RestorePanel = BuildRestorePanel(r, canvas.Transform, lc);
        lc.SolvePanel = BuildSolvePanel(r, canvas.Transform, lc, layout);
        EditorServerPanels.Build(r, canvas.Transform, lc);
        // The question lies above every other panel.
        BuildQuestionPanel(r, canvas.Transform, lc);

        // Kept last, so that the controller joins the scene with its widgets and panels already in
        // place. Anything assigned to lc after this line could come too late for code that runs
        // when the component is added.
        controllerObj.AddComponent(lc);
    }

    /// <summary>The board picture where it lies in play (a 9:16 view of the board), on the darker table that fills the rest of the view.</summary>
    static void Backdrop(Runtime r)
    {
        // Unlike the backdrop of the other scenes, the table is always drawn, since neither switch
        // of FitToView is set, and the board below gets no FitToView at all. The board keeps a
        // fixed size in world units, so the picture stays in register with the pieces whatever the
        // camera shows.
        var table = r.Create("Table");
        table.Transform.LocalPosition = new Vector3(0, 0, 1);
        var tsr = table.AddComponent<SpriteRenderer>();
        tsr.Sprite = r.Resources.LoadSprite("Sprites/board");
        tsr.SortingOrder = -101;
        tsr.Color = BoardBackdrop.TableTint;
        table.AddComponent<FitToView>();
        var board = r.Create("Board");
        var sr = board.AddComponent<SpriteRenderer>();
        sr.Sprite = r.Resources.LoadSprite("Sprites/board");
        sr.SortingOrder = -100;
        board.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Without the picture there is no size to divide by, and the board keeps its default
        // scale.
        if (sr.Sprite != null)
        {
            // The area to cover is 26.2144 high and, at 9:16, 14.7456 wide. The larger of the two
            // ratios covers it without distortion: a sprite of 10 by 20 gives 1.47 and 1.31, so
            // 1.47 is used and the picture sticks out at the top and bottom.
            const float height = 2 * 13.1072f, width = height * FitToView.PortraitAspect;
            float s = MathF.Max(width / sr.Sprite.WorldSize.X, height / sr.Sprite.WorldSize.Y);
            board.Transform.LocalScale = new Vector3(s, s, 1);
        }
    }

    /// <summary>
    /// Short forms for the first label of an add button; a kind not listed here keeps its full
    /// name. The template and the object name still use the full kind.
    /// </summary>
    static string ShortName(string kind) => kind switch
    {
        "BreakableObstacle" => "Block",
        "DestroyerWall" => "Destroy",
        "RotatingObstacle" => "Spinner",
        "MovingObstacle" => "Slider",
        _ => kind,
    };

    /// <summary>
    /// The bar is only a background with a starting size: its cells come from Btn, and the caller
    /// passes it to the layout, which gives it its place.
    /// </summary>
    static GameObject BarObject(Runtime r, string name, Transform parent)
    {
        var bar = SceneKit.Element(r, name, parent, new Vector2(0.5f, 1f), new Vector2(1000, 120), Vector2.Zero);
        bar.AddComponent<Image>().Color = Bar;
        return bar;
    }

    static Button Btn(Runtime r, GameObject bar, string name, string label, string skin, Action onClick, float fontSize = 32)
    {
        // Size and position matter little here, since the cell's layout wishes set below decide
        // its share of the bar. The label may be a text id such as "editor_save" or plain text
        // such as "<".
        var b = SceneKit.Button(r, name, bar.Transform, new Vector2(0.5f, 0.5f), new Vector2(120, 100), Vector2.Zero, label, skin, onClick, fontSize);
        Sized(b.GameObject);
        SceneKit.Sound(r, b.GameObject, "button", 0.6f);
        // The click sound is a second listener beside the action, and is skipped if the button has
        // no audio source.
        b.OnClick.AddListener(() => b.GetComponent<AudioSource>()?.Play());
        return b;
    }

    /// <summary>Every cell of a bar asks for the same size, so the bars share their room evenly.</summary>
    static void Sized(GameObject cell)
    {
        var e = cell.AddComponent<LayoutElement>();
        // A cell can shrink to 40, prefers 100, and takes an equal part of any room left over. One
        // cell with a larger flexible value would grow faster than its neighbours.
        e.MinWidth = e.MinHeight = 40;
        e.PreferredWidth = e.PreferredHeight = 100;
        e.FlexibleWidth = e.FlexibleHeight = 1;
    }

    /// <summary>
    /// Builds the panel for the selected piece, hidden at first. Its buttons call the panel
    /// component directly instead of the controller, and the pictures of the mode and size buttons
    /// are handed to that component.
    /// </summary>
    static ObstacleBehaviourPanel BuildPanel(Runtime r, Transform canvas, EditorLayout layout)
    {
        var panel = SceneKit.Element(r, "BehaviourPanel", canvas, new Vector2(0.5f, 0f), new Vector2(1000, 250), Vector2.Zero);
        SceneKit.Picture(r, panel, "Sprites/panel", Color.White, SceneKit.PanelBorder);
        var p = panel.AddComponent<ObstacleBehaviourPanel>();
        layout.panel = panel;
        var title = SceneKit.Element(r, "Title", panel.Transform, new Vector2(0f, 1f), new Vector2(600, 60), new Vector2(340, -40));
        p.titleText = SceneKit.Label<Text>(r, title, "", 34, SceneKit.Ink, bold: true, align: TextAnchor.MiddleLeft);
        var close = SceneKit.IconButton(r, "ClosePanelButton", panel.Transform, new Vector2(1f, 1f), new Vector2(70, 70), new Vector2(-50, -40), "icon_close", () => p.Close());
        _ = close;

        // Offsets run down from the panel's top edge. The rows are 84 high and 92 apart, which
        // leaves a gap of 8; a taller row needs new offsets and a taller panel.
        var row1 = Row(r, panel.Transform, "Row1", -108);
        p.moveImage = PanelBtn(r, row1, "MoveModeButton", "editor_move", "blue", () => p.GetBehaviour("move")).GetComponent<Image>();
        p.scaleImage = PanelBtn(r, row1, "ScaleModeButton", "editor_stretch", "blue", () => p.GetBehaviour("scale")).GetComponent<Image>();
        PanelBtn(r, row1, "RotateButton", "editor_rotate", "blue", p.Rotate);
        PanelBtn(r, row1, "StartActionButton", "editor_start", "green", p.StartAction);
        PanelBtn(r, row1, "ResetObjectButton", "editor_reset", "grey", p.Reset);
        PanelBtn(r, row1, "DeleteButton", "editor_delete", "orange", p.Delete);

        var row2 = Row(r, panel.Transform, "Row2", -200);
        p.upImage = PanelBtn(r, row2, "ScaleUpButton", "editor_bigger", "grey", p.ScaleUp).GetComponent<Image>();
        p.downImage = PanelBtn(r, row2, "ScaleDownButton", "editor_smaller", "grey", p.ScaleDown).GetComponent<Image>();
        // This object is a cell of the second row and a row of its own at once, so it carries both
        // a layout element and a layout group. It asks for 300 with a weight of 3, as much as
        // three ordinary cells, which keeps its three buttons close in size to the two beside it.
        var scaleUi = r.Create("ScaleUI", row2.Transform);
        scaleUi.Layer = 5;
        scaleUi.AddComponent<RectTransform>();
        var cell = scaleUi.AddComponent<LayoutElement>();
        cell.PreferredWidth = 300;
        cell.FlexibleWidth = 3;
        var axes = scaleUi.AddComponent<HorizontalLayoutGroup>();
        axes.Spacing = 10;
        PanelBtn(r, scaleUi, "ScaleXButton", "editor_width", "green", p.ScaleX);
        PanelBtn(r, scaleUi, "ScaleYButton", "editor_height", "green", p.ScaleY);
        PanelBtn(r, scaleUi, "ScaleXYButton", "editor_both", "green", p.ScaleXY);
        p.ScaleUI = scaleUi;
        // Switched off separately from the panel, so opening the panel does not bring up the axis
        // buttons; the component does that through ScaleUI.
        scaleUi.SetActive(false);
        panel.SetActive(false);
        return p;
    }

    static GameObject Row(Runtime r, Transform panel, string name, float y)
    {
        var row = SceneKit.Element(r, name, panel, new Vector2(0.5f, 1f), new Vector2(940, 84), new Vector2(0, y));
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 10;
        return row;
    }

    static Button PanelBtn(Runtime r, GameObject row, string name, string label, string skin, Action onClick) =>
        Btn(r, row, name, label, skin, onClick, 30);

    /// <summary>
    /// The offer to bring back autosaved work. It is returned hidden, and both buttons go straight
    /// to the controller, which has to close the panel itself as nothing here does.
    /// </summary>
    static GameObject BuildRestorePanel(Runtime r, Transform canvas, LevelCreate lc)
    {
        var panel = SceneKit.Element(r, "RestorePanel", canvas, new Vector2(0.5f, 0.5f), new Vector2(820, 420), Vector2.Zero);
        SceneKit.Picture(r, panel, "Sprites/popup_panel", Color.White, SceneKit.PanelBorder);
        // The message has the upper half of the panel (its box hangs from the top edge), the buttons the lower.
        var text = SceneKit.Element(r, "Text", panel.Transform, new Vector2(0.5f, 1f), new Vector2(740, 200), new Vector2(0, -40));
        SceneKit.Label<Text>(r, text, "editor_restore_question", 42, SceneKit.Ink, bold: true);
        // The buttons stand at 0.3 and 0.7 of 820, so 328 apart; at 300 wide they leave a gap of
        // 28. Wider buttons need anchors further apart.
        SceneKit.Button(r, "RestoreButton", panel.Transform, new Vector2(0.3f, 0f), new Vector2(300, 120), new Vector2(0, 100), "editor_restore", "green", () => lc.RestoreAutosave(), 44);
        SceneKit.Button(r, "DiscardButton", panel.Transform, new Vector2(0.7f, 0f), new Vector2(300, 120), new Vector2(0, 100), "editor_discard", "grey", () => lc.DiscardAutosave(), 44);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The question before a destructive action: its text above, the go-ahead and cancel buttons below it.</summary>
    static void BuildQuestionPanel(Runtime r, Transform canvas, LevelCreate lc)
    {
        // The question dims the whole editor and takes every press outside its box: what it asks
        // about stays visible behind it, and no half-covered panel seems to be part of it.
        var shade = SceneKit.Stretch(r, "QuestionPanel", canvas);
        shade.AddComponent<Image>().Color = new Color(0, 0, 0, 0.55f);
        var panel = SceneKit.Element(r, "QuestionBox", shade.Transform, new Vector2(0.5f, 0.5f), new Vector2(880, 560), Vector2.Zero);
        SceneKit.Picture(r, panel, "Sprites/popup_panel", Color.White, SceneKit.PanelBorder);
        // The text has the upper part of the panel to itself; the buttons keep the lower part.
        var text = SceneKit.Element(r, "Text", panel.Transform, new Vector2(0.5f, 1f), new Vector2(760, 280), new Vector2(0, -40), new Vector2(0.5f, 1f));
        // The text starts empty because one panel serves different questions; the controller fills
        // it in, and can reword the go-ahead button through the label kept below.
        lc.QuestionText = SceneKit.Label<Text>(r, text, "", 30, SceneKit.Ink, bold: true);
        // The question is read from the controller at the click, so the answer goes to the one
        // being asked then, not to one from the time of building.
        var yes = SceneKit.Button(r, "QuestionYesButton", panel.Transform, new Vector2(0.28f, 0f), new Vector2(340, 110), new Vector2(0, 85), "editor_yes", "orange", () => lc.Question.Yes(), 38);
        lc.QuestionYesLabel = yes.Transform.Find("Label")?.GameObject.GetComponent<TextGraphic>();
        SceneKit.Button(r, "QuestionNoButton", panel.Transform, new Vector2(0.72f, 0f), new Vector2(340, 110), new Vector2(0, 85), "cancel", "grey", () => lc.Question.No(), 38);
        // The shade is stored, not the box inside it, so one switch shows or hides the dimming and
        // the question together.
        lc.QuestionPanel = shade;
        shade.SetActive(false);
    }

    static GameObject BuildSolvePanel(Runtime r, Transform canvas, LevelCreate lc, EditorLayout layout)
    {
        // The height is the layout's own constant, so the room it reckons with and the panel's
        // real size cannot drift apart.
        var panel = SceneKit.Element(r, "SolvePanel", canvas, new Vector2(0.5f, 0f), new Vector2(1000, EditorLayout.SolveHeight), Vector2.Zero);
        SceneKit.Picture(r, panel, "Sprites/panel", Color.White, SceneKit.PanelBorder);
        var text = SceneKit.Stretch(r, "Text", panel.Transform);
        // The text keeps clear of the progress bar below it and of the buttons on the right.
        text.GetComponent<RectTransform>()!.Stretch(40, 62, 330, 12);
        lc.solveText = SceneKit.Label<Text>(r, text, "", 28, SceneKit.Ink, bold: true, align: TextAnchor.MiddleLeft);
        // Centred 30 left of the middle and 860 wide, the bar runs from 40 to 900 of the panel's
        // 1000. It thus starts level with the text and ends before the close button, which begins
        // at 910.
        var bar = SceneKit.Element(r, "SolveProgress", panel.Transform, new Vector2(0.5f, 0f), new Vector2(860, 36), new Vector2(-30, 36));
        SceneKit.Picture(r, bar, "Sprites/power_bar_frame", Color.White, new Vector4(20, 20, 20, 20)).RaycastTarget = false;
        var inner = SceneKit.Stretch(r, "Inside", bar.Transform, 7);
        inner.AddComponent<RectMask>();
        var fill = SceneKit.Element(r, "SolveProgressFill", inner.Transform, new Vector2(0f, 0.5f), new Vector2(886, 30), Vector2.Zero, new Vector2(0f, 0.5f));
        SceneKit.Picture(r, fill, "Sprites/power_bar_fill").RaycastTarget = false;
        fill.Transform.LocalScale = new Vector3(0, 1, 1);
        // Fill and bar are handed over separately, so progress can be shown by scaling the one
        // while the other is switched on or off as a whole.
        lc.solveFill = fill.Transform;
        lc.solveBar = bar;
        // Its centre is 210 from the right edge and it is 220 wide, so it reaches 320 inwards,
        // just clear of the 330 kept free beside the text. It starts hidden, and the controller
        // gets the object to show it.
        var play = SceneKit.Button(r, "PlaySolutionButton", panel.Transform, new Vector2(1f, 0.5f), new Vector2(220, 80), new Vector2(-210, 22), "editor_play_solution", "green", () => lc.PlaySolution(), 26);
        lc.PlaySolutionButton = play.GameObject;
        play.GameObject.SetActive(false);
        SceneKit.IconButton(r, "CloseSolveButton", panel.Transform, new Vector2(1f, 0.5f), new Vector2(70, 70), new Vector2(-55, 0), "icon_close", () => lc.CloseSolve());
        layout.solve = panel;
        panel.SetActive(false);
        return panel;
    }
}
