using System.Collections;
using System.Numerics;
using Carrom.Engine;
using Carrom.Engine.Json;

namespace Carrom.Game.Editor;

/// <summary>
/// The editor's "Publish" panel ("PublishButton" in the server panel opens it): registers the
/// designer's name once (the server's token is kept in the stored settings and goes only into the
/// Authorization header), then publishes the level under edit with its title (the level's own
/// title from the editor's title field unless another is typed on the panel), the designer's
/// name and a three-star proof to the level server's community levels. The proof is the solver's
/// best shot of the level as it is now, found off the main thread; the server replays it.
/// </summary>
public sealed class EditorPublish : Component
{
    public const string PanelName = "PublishPanel";
    public const int MaxTitle = 80;

    /// <summary>The longest designer's name the server takes.</summary>
    public const int MaxName = 64;

    public GameObject? Panel;
    public InputField? TitleField;
    public InputField? NameField;
    public Text? DesignerLine;
    public Text? StatusLine;
    public GameObject? RegisterRow;

    /// <summary>What finds the proof (tests give their own); by default the game's solver on all cores but one.</summary>
    public Func<JsonObject, CancellationToken, Task<EditorSolveResult>> FindProof { get; set; } =
        (catalogue, cancel) => Task.Run(() => EditorSolving.Solve(catalogue, 1, Math.Max(1, Environment.ProcessorCount - 1), null, cancel), cancel);

    public bool Busy { get; private set; }

    public string Status => StatusLine?.Text ?? "";

    public void Open()
    {
        Panel?.SetActive(true);
        // The level's own title, unless the designer typed another one here.
        if (TitleField != null && (TitleField.Text.Length == 0 || TitleField.Text == offeredTitle))
        {
            offeredTitle = LevelCreate.Of(Runtime)?.LevelTitle?.Text ?? "";
            TitleField.Text = offeredTitle;
        }
        ShowDesigner();
    }

    // The level title last put into the title field by Open.
    string offeredTitle = "";

    public void Close()
    {
        if (!Busy) Panel?.SetActive(false);
    }

    void ShowDesigner()
    {
        var service = Community.CommunityService.Of(Runtime);
        RegisterRow?.SetActive(!service.IsRegistered);
        if (DesignerLine != null)
            DesignerLine.Text = service.IsRegistered ? Community.CommunityTexts.Get(Runtime, "publish_designer", service.DesignerName) : "";
    }

    /// <summary>The register button: asks the server for the name in the name field.</summary>
    public void Register()
    {
        if (Busy) return;
        string name = (NameField?.Text ?? "").Trim();
        if (name.Length == 0)
        {
            Say("publish_need_name");
            return;
        }
        Track(StartRoutine(RegisterRoutine(name)));
    }

    IEnumerator RegisterRoutine(string name)
    {
        Busy = true;
        Say("publish_registering");
        var service = Community.CommunityService.Of(Runtime);
        var address = service.Locate();
        yield return address;
        if (ServerOf(address) is not { } baseUrl) yield break;
        using var request = service.Register(baseUrl, name);
        yield return request;
        Busy = false;
        if (request.Result == WebRequestResult.Success && JsonParser.TryParse(request.Text, out var node)
            && node is JsonObject o && o["token"] is JsonString token && o["name"] is JsonString registered)
        {
            service.KeepDesigner(registered.Value, token.Value);
            Runtime.Log.Info("Registered as the designer " + registered.Value);
            ShowDesigner();
            Say("publish_registered", registered.Value);
            yield break;
        }
        Say(request.ResponseCode == 409 ? "publish_name_taken" : "publish_refused", Community.CommunityService.Problem(request));
    }

    /// <summary>The publish button: finds the proof, then sends the level.</summary>
    public void Publish()
    {
        if (Busy) return;
        var lc = LevelCreate.Of(Runtime);
        if (lc == null) return;
        if (!Community.CommunityService.Of(Runtime).IsRegistered)
        {
            Say("publish_need_designer");
            return;
        }
        // The title typed here, else the level's own title (the editor's title field).
        string title = (TitleField?.Text ?? "").Trim();
        if (title.Length == 0) title = lc.LevelTitle?.Text ?? "";
        if (title.Length == 0 || title.Length > MaxTitle)
        {
            Say("publish_need_title");
            return;
        }
        if (lc.TestMode) lc.EndTestMode();
        Track(StartRoutine(PublishRoutine(title, lc.BuildLevel(), lc.CurrentProof)));
    }

    /// <param name="stored">The proof the editor keeps for the level as it stands (its last solve), if any; else the solver finds one now.</param>
    IEnumerator PublishRoutine(string title, JsonObject level, LevelProof? stored)
    {
        Busy = true;
        float dx, dy;
        int frame;
        if (stored is { } kept)
        {
            (dx, dy, frame) = (kept.Dx, kept.Dy, kept.Frame);
        }
        else
        {
            Say("publish_solving");
            using var cancel = new CancellationTokenSource();
            var catalogue = new JsonObject { [LevelDocument.LevelKey(1)] = JsonParser.Parse(level.ToCompactString()) };
            var solving = FindProof(catalogue, cancel.Token);
            while (!solving.IsCompleted) yield return null;
            if (!solving.IsCompletedSuccessfully || solving.Result.Stars < 3)
            {
                Busy = false;
                if (solving.IsFaulted) Runtime.Log.Error("The solver failed: " + solving.Exception?.InnerException?.Message);
                Say("publish_no_proof");
                yield break;
            }
            var proof = solving.Result;
            (dx, dy) = (proof.Shot.X, proof.Shot.Y);
            frame = proof.Frame > 0 ? proof.Frame : Playtest.ShotRunner.DefaultReleaseFrame;
        }
        Say("publish_sending");
        var service = Community.CommunityService.Of(Runtime);
        var address = service.Locate();
        yield return address;
        if (ServerOf(address) is not { } baseUrl) yield break;
        using var request = service.Publish(baseUrl, title, level, dx, dy, frame);
        yield return request;
        Busy = false;
        if (request.Result == WebRequestResult.Success && JsonParser.TryParse(request.Text, out var node) && node is JsonObject o && o["id"] is JsonNumber id)
        {
            string number = ((long)id.Value).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Runtime.Log.Info("Published the level \"" + title + "\" as community level " + number);
            Say("publish_done", number);
            yield break;
        }
        Say("publish_refused", Community.CommunityService.Problem(request));
    }

    void Track(Routine routine) => LevelServerExchange.Of(Runtime).Track(routine);

    /// <summary>Shows a text on the panel and on the editor's status line.</summary>
    void Say(string id, params string[] args)
    {
        string text = Community.CommunityTexts.Get(Runtime, id, args);
        if (StatusLine != null) StatusLine.Text = text;
        LevelCreate.Of(Runtime)?.SetStatus(text);
    }

    // ---------------------------------------------------------------- the panel

    /// <summary>Builds the panel (hidden) on the editor's canvas.</summary>
    public static EditorPublish Build(Runtime r, Transform canvas)
    {
        var panel = SceneKit.Element(r, PanelName, canvas, new Vector2(0.5f, 0.5f), new Vector2(900, 820), Vector2.Zero);
        SceneKit.Picture(r, panel, "Sprites/panel", Color.White, SceneKit.PanelBorder);
        var publish = panel.AddComponent<EditorPublish>();
        publish.Panel = panel;
        Label(r, panel.Transform, "Heading", new Vector2(0, 330), new Vector2(700, 70), "publish_heading", 44, true);

        Label(r, panel.Transform, "TitleLabel", new Vector2(0, 240), new Vector2(760, 50), "publish_title_label", 32, false);
        publish.TitleField = Field(r, panel.Transform, "PublishTitleField", new Vector2(0, 170), MaxTitle);

        publish.DesignerLine = Label(r, panel.Transform, "DesignerLine", new Vector2(0, 80), new Vector2(760, 50), "", 32, false);
        var register = SceneKit.Element(r, "RegisterRow", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(820, 170), new Vector2(0, 10));
        publish.RegisterRow = register;
        Label(r, register.Transform, "NameLabel", new Vector2(0, 60), new Vector2(760, 50), "publish_name_label", 32, false);
        publish.NameField = Field(r, register.Transform, "DesignerNameField", new Vector2(-130, -15), MaxName, 540);
        SceneKit.Button(r, "RegisterButton", register.Transform, new Vector2(0.5f, 0.5f), new Vector2(240, 90), new Vector2(290, -15),
            "publish_register", "blue", publish.Register, 34);

        publish.StatusLine = Label(r, panel.Transform, "PublishStatus", new Vector2(0, -150), new Vector2(820, 110), "", 30, true);
        publish.StatusLine.Color = Color.Rgb(120, 50, 20);
        SceneKit.Button(r, "SendPublishButton", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(300, 110), new Vector2(0, -300),
            "publish_send", "green", publish.Publish, 40);
        SceneKit.IconButton(r, "ClosePublishButton", panel.Transform, new Vector2(1f, 1f), new Vector2(70, 70), new Vector2(-50, -45), "icon_close", publish.Close);
        panel.SetActive(false);
        return publish;
    }

    static Text Label(Runtime r, Transform parent, string name, Vector2 pos, Vector2 size, string text, float fontSize, bool bold)
    {
        var go = SceneKit.Element(r, name, parent, new Vector2(0.5f, 0.5f), size, pos);
        return SceneKit.Label<Text>(r, go, text, fontSize, SceneKit.Ink, bold);
    }

    static InputField Field(Runtime r, Transform parent, string name, Vector2 pos, int limit, float width = 760)
    {
        var field = SceneKit.Element(r, name, parent, new Vector2(0.5f, 0.5f), new Vector2(width, 80), pos);
        return SceneKit.TextField(r, field, limit, 20, 34, 0.4f);
    }

    /// <summary>The community server's address once located; null (with the exchange ended and said so) when there is none.</summary>
    string? ServerOf(ServerAddress address)
    {
        if (address.BaseUrl is { } baseUrl) return baseUrl;
        Busy = false;
        Say("publish_no_server", address.Error ?? "");
        return null;
    }
}
