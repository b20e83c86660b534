/*
 * Reads a script line by line, looks each line's first word up in a table and runs that row's
 * handler with the rest of the line. Handlers queue input, step frames through the driver, check
 * the game's state or print to the output; some live in helper objects that are given this runner.
 * They report failure by throwing ScriptException, which Run turns into a Result with the line
 * number, ending the script. Held modifiers and the positions reached in the log and in the opened
 * addresses carry over from one command to the next.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using Carrom.Engine;

using static Carrom.App.ScriptArgs;

namespace Carrom.App;

/// <summary>A script command that cannot be carried out; the message says why.</summary>
public sealed class ScriptException : Exception
{
    /// <summary>
    /// A message that starts with "usage" is a contract with Run, which adds the command's usage
    /// text to it; other messages are reported unchanged.
    /// </summary>
    public ScriptException(string message) : base(message) { }
}

/// <summary>
/// Plays a script against the game: one command a line; blank lines and lines starting with #
/// are skipped. Pointer commands take screen pixels from the top-left (drag-world takes world
/// units) and each input command steps the frames needed for the game to see it. The first
/// failing command stops the run. Commands are rows of a table, so a new one is one entry.
/// </summary>
public sealed class ScriptRunner
{
    /// <param name="Command">The failing line as written.</param>
    public readonly record struct Result(bool Ok, int Line, string Command, string Message);

    /// <summary>
    /// The argument text arrives trimmed, and is an empty string when the line holds only the
    /// command's name.
    /// </summary>
    delegate void Command(string args);

    readonly IFrameDriver driver;
    readonly TextWriter output;
    readonly Dictionary<string, (string Usage, Command Run)> commands;
    readonly EditorCommands editorCommands;
    readonly PluginCommands pluginCommands;
    readonly PlayCommands playCommands;
    readonly MeasureCommands measureCommands;
    readonly TextCommands textCommands;

    public ScriptRunner(IFrameDriver driver, TextWriter output)
    {
        this.driver = driver;
        this.output = output;
        // The helpers are handed this runner before the command table is filled and before log
        // lines are collected, so their constructors must not rely on either. The driver and the
        // output are already set by then.
        editorCommands = new EditorCommands(this);
        pluginCommands = new PluginCommands(this);
        playCommands = new PlayCommands(this);
        measureCommands = new MeasureCommands(this);
        textCommands = new TextCommands(this);
        // Ordinal lookup makes command names case-sensitive, so "Click" is unknown. Each row pairs
        // the usage text, which Run adds to argument errors, with a handler that parses its own
        // arguments; commands without arguments call NoArgs first, so stray words fail before
        // anything happens.
        commands = new Dictionary<string, (string, Command)>(StringComparer.Ordinal)
        {
            ["frames"] = ("frames N", a => Frames(Ints(a, 1, 1)[0])),
            ["click"] = ("click NAME", a => Click(Rest(a, "NAME"))),
            ["click-field"] = ("click-field TEXT", a => ClickField(Rest(a, "TEXT"))),
            ["press"] = ("press X Y", a => Pointer(a, Runtime.Input.QueuePress)),
            ["move"] = ("move X Y", a => Pointer(a, Runtime.Input.QueueMove)),
            ["release"] = ("release X Y", a => Pointer(a, Runtime.Input.QueueRelease)),
            ["drag"] = ("drag X1 Y1 X2 Y2 [STEPS]", a => Drag(a, world: false)),
            ["drag-world"] = ("drag-world X1 Y1 X2 Y2 [STEPS]", a => Drag(a, world: true)),
            ["key"] = ("key [ctrl+][shift+]NAME", a => PressKey(Rest(a, "NAME"))),
            ["text"] = ("text STRING", a => TypeText(Rest(a, "STRING"))),
            ["screenshot"] = ("screenshot FILE", a => driver.Screenshot(Path.GetFullPath(Rest(a, "FILE")))),
            ["expect-scene"] = ("expect-scene I", a => ExpectScene(Ints(a, 1, 1)[0])),
            ["expect-visible"] = ("expect-visible NAME", a => ExpectVisible(Rest(a, "NAME"))),
            ["expect-text"] = ("expect-text NAME TEXT", a => textCommands.ExpectText(a)),
            ["print-prefs"] = ("print-prefs", a => { NoArgs(a); PrintPrefs(); }),
            ["print-objects"] = ("print-objects", a => { NoArgs(a); PrintObjects(); }),
            ["print-texts"] = ("print-texts", a => { NoArgs(a); textCommands.PrintTexts(); }),
            ["dialog"] = ("dialog KIND", a => OpenDialog(Rest(a, "KIND"))),
            ["expect-log"] = ("expect-log TEXT", a => ExpectLog(Rest(a, "TEXT"))),
            ["expect-url"] = ("expect-url TEXT", a => ExpectUrl(Rest(a, "TEXT"))),
            ["wait-web"] = ("wait-web", a => { NoArgs(a); WaitWeb(); }),
            ["wait-promotion"] = ("wait-promotion", a => { NoArgs(a); pluginCommands.WaitPromotion(); }),
            ["print-text"] = ("print-text ID", a => pluginCommands.PrintText(Rest(a, "ID"))),
            ["print-player-data"] = ("print-player-data", a => { NoArgs(a); pluginCommands.PrintPlayerData(); }),
            ["fetch"] = ("fetch SERVER NAME", pluginCommands.Fetch),
            ["check-internet"] = ("check-internet", a => { NoArgs(a); pluginCommands.CheckInternet(); }),
            ["hold"] = ("hold shift|ctrl|ctrl+shift|none", a => Hold(Rest(a, "MODIFIERS"))),
            ["wait-for"] = ("wait-for NAME [SECONDS]", a => WaitFor(a)),
            ["wait-server"] = ("wait-server", a => { NoArgs(a); editorCommands.WaitServer(); }),
            ["wait-solve"] = ("wait-solve", a => { NoArgs(a); editorCommands.WaitSolve(); }),
            ["expect-status"] = ("expect-status TEXT", a => editorCommands.ExpectStatus(Rest(a, "TEXT"))),
            ["expect-stored-level"] = ("expect-stored-level N", a => editorCommands.ExpectStoredLevel(Ints(a, 1, 1)[0])),
            ["note-pref"] = ("note-pref KEY", a => editorCommands.NotePref(Rest(a, "KEY"))),
            ["expect-pref-noted"] = ("expect-pref-noted KEY", a => editorCommands.ExpectPrefNoted(Rest(a, "KEY"))),
            ["pack"] = ("pack URL", a => pluginCommands.Pack(Rest(a, "URL"))),
            ["pack-scene"] = ("pack-scene", a => { NoArgs(a); pluginCommands.PackScene(); }),
            ["level"] = ("level N", a => measureCommands.PlayLevel(Ints(a, 1, 1)[0])),
            ["shoot"] = ("shoot DX DY", measureCommands.Shoot),
            ["daily-proof"] = ("daily-proof", a => { NoArgs(a); measureCommands.DailyProof(); }),
            ["wait-daily"] = ("wait-daily", a => { NoArgs(a); measureCommands.WaitDaily(); }),
            ["print-cpu"] = ("print-cpu LABEL", a => measureCommands.PrintCpu(Rest(a, "LABEL"))),
            ["show-hint"] = ("show-hint", a => { NoArgs(a); playCommands.ShowHint(); }),
            ["scroll"] = ("scroll NAME NOTCHES", a => playCommands.ScrollOver(a)),
            ["wait-cue"] = ("wait-cue [SECONDS]", a => playCommands.WaitCue(a)),
        };
        // The handler runs on the thread that raises the event, so it takes the same lock as
        // ExpectLog. Only messages logged from here on are collected; earlier ones cannot be
        // matched.
        driver.Runtime.Log.MessageLogged += e => { lock (logLines) logLines.Add(e.Text); };
    }

    readonly List<string> logLines = new();
    /// <summary>
    /// Index of the first log line that expect-log may still match. It moves just past a match:
    /// with lines A, B and C, matching B sets it to 2, so the next check sees C and later lines but
    /// no longer A.
    /// </summary>
    int logChecked;
    /// <summary>
    /// The same kind of position for expect-url, counted in the recorder's list of opened
    /// addresses.
    /// </summary>
    int urlsChecked;

    internal Runtime Runtime => driver.Runtime;
    internal IFrameDriver Driver => driver;
    internal TextWriter Output => output;

    public IEnumerable<string> CommandUsages => commands.Values.Select(c => c.Usage);

    /// <summary>
    /// Plays the script to its end or to the first failure. Only ScriptException and IOException
    /// become a failed Result; any other exception leaves this method. On success the line number
    /// is the count of lines read, blank lines and comments included.
    /// </summary>
    public Result Run(TextReader script)
    {
        int lineNo = 0;
        for (string? line = script.ReadLine(); line != null; line = script.ReadLine())
        {
            lineNo++;
            string text = line.Trim();
            if (text.Length == 0 || text.StartsWith('#')) continue;
            // The name ends at the first space or tab and the rest is trimmed: "wait-for   Play 5"
            // gives the name "wait-for" and the arguments "Play 5".
            int space = text.IndexOfAny(new[] { ' ', '\t' });
            string name = space < 0 ? text : text[..space];
            string args = space < 0 ? "" : text[(space + 1)..].Trim();
            try
            {
                if (!commands.TryGetValue(name, out var command))
                    throw new ScriptException("unknown command (commands: " + string.Join(", ", commands.Keys) + ")");
                // The inner catch only rewords argument errors. What it throws lands in the outer
                // catch, so "frames x" fails with "usage: 'x' is not a whole number: frames N".
                try { command.Run(args); }
                catch (ScriptException e) when (e.Message.StartsWith("usage", StringComparison.Ordinal))
                {
                    throw new ScriptException(e.Message + ": " + command.Usage);
                }
            }
            catch (ScriptException e)
            {
                return new Result(false, lineNo, text, e.Message);
            }
            catch (IOException e)
            {
                // File trouble, such as a screenshot that cannot be written, fails the line like
                // any other command error.
                return new Result(false, lineNo, text, e.Message);
            }
        }
        return new Result(true, lineNo, "", "");
    }

    // ---------------------------------------------------------------- commands

    void Frames(int n)
    {
        // Zero is accepted and steps nothing.
        for (int i = 0; i < n; i++) driver.StepFrame();
    }

    /// <summary>
    /// ClickPoint throws before anything is queued, so a failed click sends no input. Press and
    /// release are queued together and followed by a single frame.
    /// </summary>
    void Click(string name)
    {
        var at = ClickPoint(name);
        Runtime.Input.QueuePress(at);
        Runtime.Input.QueueRelease(at);
        driver.StepFrame();
    }

    /// <summary>The screen point a click on the named object goes to, after checking that it can be reached there.</summary>
    internal Vector2 ClickPoint(string name)
    {
        var obj = FindShown(name);
        var ui = UiSystem.Of(Runtime);
        // Layout comes first because the element's rectangle and the hit test below are both read
        // at once, without a frame stepped in between.
        ui.LayoutNow();
        Vector2 at;
        var rect = obj.GetComponent<RectTransform>();
        bool isUi = rect != null && rect.Canvas != null;
        if (isUi)
        {
            // A UI element is clicked at the middle of its rectangle: x 100 with width 40 gives
            // 120. Under one pixel in either direction counts as having no size.
            var r = rect!.ScreenRect;
            if (r.Width < 1 || r.Height < 1) throw new ScriptException(name + " has no size on the screen");
            at = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            // Only graphics on the object itself are checked, and only for the click point; an
            // element partly cut off can still be clicked if its middle shows.
            foreach (var g in obj.GetComponents<Graphic>())
                if (g.ClipRect is Rect clip && !clip.Contains(at)) throw new ScriptException(name + " is clipped out of view");
        }
        else
        {
            var camera = Camera.Main(Runtime) ?? throw new ScriptException("there is no camera to find " + name + " on the screen");
            // A world object is aimed at by its transform's position, not by the middle of its
            // picture.
            at = camera.WorldToScreenPoint(obj.Transform.Position);
        }
        // The right and bottom edges are exclusive: in a window 800 wide, x 800 is already
        // outside. This precedes the hit test, so a point outside the window is reported as such
        // and not as covered.
        if (at.X < 0 || at.Y < 0 || at.X >= Runtime.Screen.Width || at.Y >= Runtime.Screen.Height)
            throw new ScriptException(name + " is off the screen at " + Format(at));
        var hit = Runtime.Input.HitTest(at);
        // Hitting nothing passes, as does hitting the object itself, one of its descendants or one
        // of its ancestors. A label inside a button therefore does not count as covering it.
        bool related = hit == null || IsWithin(hit, obj) || IsWithin(obj, hit);
        // A world object may sit on another collider (a piece on the board); only a UI element in front hides it.
        bool hitIsUi = hit?.GetComponent<RectTransform>() is { Canvas: not null };
        // An unrelated hit fails the click when the target is UI or when the hit is UI. A world
        // object behind another world object still gets its click.
        if (!related && (isUi || hitIsUi))
            throw new ScriptException(name + " is covered by " + PathOf(hit!) + " at " + Format(at));
        return at;
    }

    /// <summary>
    /// Presses and releases on the middle of the immediate-mode text field (the editor's name and
    /// number fields) that showed TEXT in the last frame, which gives it the keyboard with the caret
    /// at the end; then one frame. The fields have no names, and where they stand depends on the
    /// window's size, so a script finds one by what it holds.
    /// </summary>
    void ClickField(string text)
    {
        var fields = Runtime.Gui.Items.Where(i => i.Kind == ImmediateGui.ItemKind.TextField).ToList();
        // When several fields hold the same text, the first one listed is taken.
        var field = fields.FirstOrDefault(i => i.Text == text);
        // FirstOrDefault gives a default item when nothing matches, so kind and text are compared
        // again to tell a real match from that default.
        if (field.Kind != ImmediateGui.ItemKind.TextField || field.Text != text)
            throw new ScriptException("no text field shows \"" + text + "\" (the fields show: " + string.Join(", ", fields.Select(f => "\"" + f.Text + "\"")) + ")");
        var at = new Vector2(field.Rect.X + field.Rect.Width / 2, field.Rect.Y + field.Rect.Height / 2);
        Runtime.Input.QueuePress(at);
        Runtime.Input.QueueRelease(at);
        driver.StepFrame();
    }

    /// <summary>The active object of that name or path; fails when it is missing or hidden.</summary>
    internal GameObject FindShown(string name) =>
        Runtime.Find(name) ?? throw new ScriptException(Runtime.Find(name, includeInactive: true) != null
            ? name + " is hidden (inactive)"
            : "no object named " + name + " in scene " + Runtime.ActiveScene.BuildIndex + " (" + Runtime.ActiveScene.Name + ")");

    /// <summary>
    /// Shared by press, move and release, with queue saying which one is sent. Each command steps
    /// its own frame, so a press and a release written as two lines reach the game in different
    /// frames.
    /// </summary>
    void Pointer(string args, Action<Vector2> queue)
    {
        var v = Floats(args, 2, 2);
        queue(new Vector2(v[0], v[1]));
        driver.StepFrame();
    }

    /// <summary>
    /// Four numbers are the two end points and the optional fifth is the number of steps, 10 when
    /// left out. With world set, the points are world units and need a main camera.
    /// </summary>
    void Drag(string args, bool world)
    {
        var v = Floats(args, 4, 5);
        int steps = 10;
        if (v.Length == 5)
        {
            // Floats reads the step count as a float, so fractions have to be refused here: 2.5
            // fails, 3 passes.
            if (v[4] < 1 || v[4] != MathF.Floor(v[4])) throw new ScriptException("usage: STEPS must be a whole number of at least 1");
            steps = (int)v[4];
        }
        var from = new Vector2(v[0], v[1]);
        var to = new Vector2(v[2], v[3]);
        Camera? camera = null;
        if (world) camera = Camera.Main(Runtime) ?? throw new ScriptException("there is no camera to turn world points into screen points");
        // World points are turned into screen points as they are reached, in case the camera moves.
        Vector2 Screen(Vector2 p) => camera == null ? p : camera.WorldToScreenPoint(new Vector3(p, 0));
        // PointerDrag gets the end points unconverted together with the Screen function, and the
        // driver's StepFrame so that it can step frames itself; no frame is stepped here
        // afterwards.
        PointerDrag.Run(Runtime, from, to, steps, DragRelease.Step, Screen, driver.StepFrame);
    }

    // Modifier keys held by "hold" until the next "hold".
    KeyModifiers held;

    /// <summary>
    /// The last part is the key and the parts before it are modifiers, so "ctrl+shift+S" is S with
    /// both. They are added to those kept by "hold".
    /// </summary>
    void PressKey(string chord)
    {
        var parts = chord.Split('+', StringSplitOptions.TrimEntries);
        string name = parts[^1];
        var mods = held | Modifiers(parts[..^1], chord);
        // Enum.TryParse also accepts numbers as text, so a numeric name is refused explicitly;
        // otherwise "13" would pass as whichever key has that value. None is refused because it is
        // no key.
        if (!Enum.TryParse<Key>(name, ignoreCase: true, out var key) || key == Key.None || int.TryParse(name, out _))
            throw new ScriptException("unknown key " + name + " (keys: " + string.Join(", ", Enum.GetNames<Key>().Where(k => k != nameof(Key.None))) + ")");
        // The queue order matters: modifiers, key, then the held modifiers again. With shift held,
        // "ctrl+S" queues shift and ctrl, S, and shift alone. Without the last step ctrl would
        // stay down for later commands. Nothing extra is queued when the chord adds no modifier.
        if (mods != held) Runtime.Input.QueueModifiers(mods);
        Runtime.Input.QueueKey(key);
        if (mods != held) Runtime.Input.QueueModifiers(held);
        driver.StepFrame();
    }

    /// <summary>
    /// Combines the names into flags without regard to case; repeats change nothing and an empty
    /// list gives None. The whole text is only used in the error message.
    /// </summary>
    static KeyModifiers Modifiers(IEnumerable<string> names, string whole)
    {
        var mods = KeyModifiers.None;
        foreach (var m in names)
            mods |= m.ToLowerInvariant() switch
            {
                "ctrl" or "control" => KeyModifiers.Control,
                "shift" => KeyModifiers.Shift,
                _ => throw new ScriptException("usage: unknown modifier '" + m + "' in " + whole + " (modifiers: ctrl, shift)"),
            };
        return mods;
    }

    /// <summary>
    /// Replaces the held set instead of adding to it: "hold ctrl" after "hold shift" leaves only
    /// ctrl. The state is both queued for the game and kept here, so PressKey can restore it.
    /// </summary>
    void Hold(string what)
    {
        held = what.Equals("none", StringComparison.OrdinalIgnoreCase) ? KeyModifiers.None : Modifiers(what.Split('+', StringSplitOptions.TrimEntries), what);
        Runtime.Input.QueueModifiers(held);
        driver.StepFrame();
    }

    /// <summary>Runs frames until the named object is shown, for at most SECONDS (10 by default) of game time.</summary>
    void WaitFor(string args)
    {
        // Split on white space, so a name containing spaces cannot be waited for here; the second
        // word would be read as the number of seconds.
        var parts = Split(args);
        if (parts.Length is < 1 or > 2) throw new ScriptException("usage: expected a name and at most a number of seconds");
        float seconds = 10;
        // The test is written as not above 0 so that NaN fails too. Infinity is refused because
        // the frame count below is cast to an integer.
        if (parts.Length == 2 && (!float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) || !(seconds > 0) || !float.IsFinite(seconds)))
            throw new ScriptException("usage: '" + parts[1] + "' is not a number of seconds above 0");
        // Time is counted in frames, not on a clock. Rounding up gives even a very short wait at
        // least one frame.
        int frames = (int)MathF.Ceiling(seconds * GameTime.FramesPerSecond);
        for (int i = 0; i < frames; i++)
        {
            // Checked before each step, so an object already shown costs no frame.
            if (Runtime.Find(parts[0]) != null) return;
            driver.StepFrame();
        }
        // The loop looks before stepping, so the result of its last frame is only seen by this
        // final check.
        if (Runtime.Find(parts[0]) == null)
            throw new ScriptException(parts[0] + " did not show within " + seconds.ToString("0.##", CultureInfo.InvariantCulture) + " s");
    }

    /// <summary>
    /// The whole string is queued at once and followed by one frame, not one frame per character.
    /// </summary>
    void TypeText(string text)
    {
        Runtime.Input.QueueText(text);
        driver.StepFrame();
    }

    /// <summary>
    /// Compares the build index of the active scene and steps no frame, so a scene change still
    /// under way has to be waited for by earlier commands.
    /// </summary>
    void ExpectScene(int index)
    {
        var scene = Runtime.ActiveScene;
        if (scene.BuildIndex != index)
            throw new ScriptException("expected scene " + index + ", but scene " + scene.BuildIndex + " (" + scene.Name + ") is active");
    }

    /// <summary>The dialogs a script can open, each as the plugin opens it; answers are written to the log as "Dialog answer: KIND VALUE".</summary>
    public static readonly string[] DialogKinds = ["alert", "consent", "consent-update", "rate-us", "rate-us-stars", "parental-gate", "feedback", "web-view", "email"];

    void OpenDialog(string kind)
    {
        // Opening a dialog needs the plugin's manager; without it the command fails before the
        // kind is looked at.
        var plugin = QorvinPlugin.PluginState.Of(Runtime).Manager ?? throw new ScriptException("the plugin is not running (start from the title screen)");
        var ui = plugin.ui;
        var log = Runtime.Log;
        // Runs when the dialog reports back, which may be many commands later. A script can then
        // use expect-log with, for example, "Dialog answer: rate-us true".
        void Answer(string value) => log.Info("Dialog answer: " + kind + " " + value);
        // Each kind listed in DialogKinds needs a case here, since that list is what the error for
        // an unknown kind prints. The feedback, web-view and email cases pass no Answer, so this
        // method logs no answer for them.
        switch (kind)
        {
            case "alert":
                ui.showDialog("Carrom Puzzle", "A native alert: the first button answers with Enter, the last with Escape.", ["OK", "Cancel"], Answer);
                break;
            case "consent":
                ui.showConsentDialog(QorvinPlugin.PluginState.Of(Runtime).Config.TERMS_OF_SERVICE_URL, QorvinPlugin.PluginState.Of(Runtime).Config.PRIVACY_POLICY_URL, Answer);
                break;
            case "consent-update":
                ui.showConsentUpdateDialog(QorvinPlugin.PluginState.Of(Runtime).Config.TERMS_OF_SERVICE_URL, "accepted", Answer);
                break;
            case "rate-us":
                ui.ShowRateUsDialog(b => Answer(b ? "true" : "false"));
                break;
            case "rate-us-stars":
                ui.ShowRateUsWithFeedback(b => Answer(b ? "true" : "false"));
                break;
            case "parental-gate":
                // Fixed numbers, so a script knows the answer: 3 × 4 = 12.
                ui.showParentalDialog(3, 4, b => Answer(b ? "true" : "false"));
                break;
            case "feedback":
                // A null result means that no form was opened, which is reported as a failure
                // instead of letting the script go on without it.
                if (ui.ShowFeedbackDialog() == null) throw new ScriptException("the feedback form opens only while the internet is reachable");
                break;
            case "web-view":
                plugin.webView.loadWebView(Runtime.Settings.Get(Carrom.Game.Menus.MoreMenu.MoreGamesSetting, Carrom.Game.Menus.MoreMenu.DefaultMoreGamesUrl), u => u, null);
                plugin.webView.displayWebView();
                break;
            case "email":
                ui.SendEmail("Hello from Carrom Puzzle", "Carrom Puzzle", QorvinPlugin.PluginState.Of(Runtime).Config.FEEDBACK_MAIL);
                break;
            default:
                throw new ScriptException("usage: unknown dialog " + kind + " (dialogs: " + string.Join(", ", DialogKinds) + ")");
        }
        // One frame follows whichever dialog was asked for; an unknown kind has already thrown and
        // steps none.
        driver.StepFrame();
    }

    /// <summary>Passes when a line logged since the last matching expect-log contains the text.</summary>
    void ExpectLog(string text)
    {
        // Held for the whole search, because lines can be added from another thread while the list
        // is read.
        lock (logLines)
        {
            for (int i = logChecked; i < logLines.Count; i++)
            {
                if (!logLines[i].Contains(text, StringComparison.Ordinal)) continue;
                // Moving past the match, not to the end of the list, keeps later lines available.
                // Lines skipped before the match are given up, so expectations must follow the
                // order of logging.
                logChecked = i + 1;
                return;
            }
        }
        throw new ScriptException("no line logged since the last match contains \"" + text + "\"");
    }

    /// <summary>Passes when an address opened outside the app since the last matching expect-url contains the text.</summary>
    void ExpectUrl(string text)
    {
        // Only the recording opener keeps a list to check; with any other opener the command fails
        // instead of passing unchecked.
        if (Runtime.UrlOpener is not RecordingUrlOpener recorder) throw new ScriptException("addresses are opened for real in this run and not recorded");
        var opened = recorder.Opened;
        for (int i = urlsChecked; i < opened.Count; i++)
        {
            if (!opened[i].Contains(text, StringComparison.Ordinal)) continue;
            // As with the log, the addresses up to and including the match are used up, so
            // expecting the same text twice needs two openings.
            urlsChecked = i + 1;
            return;
        }
        throw new ScriptException("no address opened since the last match contains \"" + text + "\"");
    }

    /// <summary>Waits for every request sent so far to come back (at most 10 seconds), then runs the frame that delivers them.</summary>
    void WaitWeb()
    {
        // This waits in real time without stepping frames, unlike wait-for, which counts game
        // time.
        if (!Runtime.Web.WaitForPendingForTests(TimeSpan.FromSeconds(10))) throw new ScriptException("requests still running after 10 seconds");
        driver.StepFrame();
    }

    /// <summary>Fails unless the object is drawn wholly inside the window; what covers it does not matter.</summary>
    void ExpectVisible(string name)
    {
        var obj = FindShown(name);
        // A null box means that nothing is drawn, and the reason given by Of completes the
        // sentence after the object's name.
        var bounds = ScreenBounds.Of(Runtime, obj, out string why) ?? throw new ScriptException(name + " " + why);
        // The window starts at 0, 0 like the box it is compared with. Inside allows half a pixel
        // of overhang, so a box starting at x -0.4 still passes.
        var window = new Rect(0, 0, Runtime.Screen.Width, Runtime.Screen.Height);
        if (!ScreenBounds.Inside(bounds, window))
            throw new ScriptException(name + " is drawn at " + Format(bounds) + ", not wholly inside the " + Runtime.Screen.Width + "x" + Runtime.Screen.Height + " window");
    }

    /// <summary>
    /// Prints the preferences as one JSON object, with keys in ordinal order so that the output
    /// does not depend on the order of the store.
    /// </summary>
    void PrintPrefs()
    {
        using var stream = new MemoryStream();
        // The relaxed encoder leaves characters such as accented letters and "&" readable instead
        // of escaping them. The writer has its own block because it must be disposed, and so
        // flushed, before the stream is read below.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            foreach (var (key, value) in Runtime.Prefs.All.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                // Integers stay JSON numbers; other values are written as strings through
                // ToString, so their type is lost in the output.
                if (value is int i) json.WriteNumber(key, i);
                // The designer's token is a secret: a script learns that it is there, not what it is.
                else if (key == CommunityService.TokenKey && value.ToString() is { Length: > 0 }) json.WriteString(key, "(set)");
                else json.WriteString(key, value.ToString());
            }
            json.WriteEndObject();
        }
        output.WriteLine(System.Text.Encoding.UTF8.GetString(stream.ToArray()));
    }

    /// <summary>
    /// One line per object with tabs between path, state and world position. The state takes the
    /// parents into account: an object under an inactive parent prints as inactive.
    /// </summary>
    void PrintObjects()
    {
        foreach (var obj in Runtime.AllObjects())
        {
            var p = obj.Transform.Position;
            output.WriteLine(PathOf(obj) + "\t" + (obj.ActiveInHierarchy ? "active" : "inactive") + "\t" + Num(p.X) + " " + Num(p.Y) + " " + Num(p.Z));
        }
    }

    // ---------------------------------------------------------------- helpers (arguments: ScriptArgs)

    static bool IsWithin(GameObject inner, GameObject outer)
    {
        // The walk starts at the object itself, so an object counts as within itself; ClickPoint
        // relies on that when the hit is the target.
        for (var t = inner.Transform; t != null; t = t.Parent)
            if (t.GameObject == outer) return true;
        return false;
    }

    /// <summary>
    /// Names are collected from the object up to its root and then reversed, giving root first, as
    /// in "Canvas/Menu/Play". Siblings with the same name get the same path.
    /// </summary>
    public static string PathOf(GameObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
