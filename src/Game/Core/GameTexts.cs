using Carrom.Engine;
using QorvinPlugin;

namespace Carrom.Game.Core;

/// <summary>
/// The game's texts by id, from the same localisation table as the plugin's dialogs and in the
/// same language: the plugin manager's table when the plugin runs, else one read by this runtime
/// (an editor or play scene loaded on its own). An id that has no text reads as itself, so a
/// label that is not an id ("<", "5") shows as written.
/// </summary>
public sealed class GameTexts : IRuntimeService<GameTexts>
{
    readonly LocalizationManager own;
    readonly Runtime runtime;

    GameTexts(Runtime runtime)
    {
        this.runtime = runtime;
        own = new LocalizationManager(runtime, runtime.Resources.LoadText(QorvinPluginConfig.LOCALIZATION_TABLE));
    }

    static GameTexts IRuntimeService<GameTexts>.Create(Runtime runtime) => new(runtime);

    // The runtime's plugin state, looked up once: every shown text asks for the table every frame.
    PluginState? plugin;

    /// <summary>The runtime this service belongs to.</summary>
    internal Runtime Owner => runtime;

    /// <summary>The table the runtime speaks from now.</summary>
    public LocalizationManager Table => (plugin ??= PluginState.Of(runtime)).Manager?.localization ?? own;

    public static LocalizationManager Of(Runtime runtime) => runtime.Get<GameTexts>().Table;

    /// <summary>Whether the table has a text for the id (in the language spoken or in English).</summary>
    public static bool IsId(Runtime runtime, string id) =>
        id.Length > 0 && Of(runtime).Get<string?>(id, null, LocalizationData.TextColumn) != null;

    /// <summary>The id whose text is the language spoken, under its own name.</summary>
    public const string LanguageNameId = LocalizationManager.LanguageNameId;

    /// <summary>The player's choice of language: stored ("LANGUAGE") and spoken at once by the game and the plugin.</summary>
    public static void ChooseLanguage(Runtime runtime, string language)
    {
        runtime.Prefs.SetString(LocalizationManager.LanguageKey, language);
        runtime.Prefs.Save();
        Of(runtime).SetLanguage(language);
    }

    /// <summary>The text of an id, or the id itself when the table has none.</summary>
    public static string Get(Runtime runtime, string id) => Of(runtime).GetText(id);

    /// <summary>
    /// The text of an id with "{0}", "{1}", … replaced by the arguments (as text, never formatted).
    /// An argument that is an id of the table is put in as its text ("settings_on").
    /// </summary>
    public static string Format(Runtime runtime, string id, params string[] args)
    {
        var table = Of(runtime);
        return Fill(table.GetText(id), args.Select(a => table.GetText(a)).ToArray());
    }

    /// <summary>The text of an id with "{0}", "{1}", … replaced by numbers or other values, written invariantly.</summary>
    public static string Format(Runtime runtime, string id, params object[] args) =>
        Format(runtime, id, args.Select(a => Convert.ToString(a, System.Globalization.CultureInfo.InvariantCulture) ?? "").ToArray());

    /// <summary>The table's ids of the words the game's rules use in English (a ring's word, a restart's reason).</summary>
    static readonly Dictionary<string, string> WordIds = new(StringComparer.Ordinal)
    {
        ["Awesome"] = "ring_inner",
        ["Great"] = "ring_middle",
        ["Good"] = "ring_outer",
        ["Missed"] = "play_missed",
        ["The coin was lost"] = "play_coin_lost",
        ["The striker was lost"] = "play_striker_lost",
    };

    /// <summary>The id of one of the rules' English words, else the text as it is.</summary>
    public static string WordId(string word) => WordIds.TryGetValue(word, out var id) ? id : word;

    public static string Fill(string form, IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++) form = form.Replace("{" + i + "}", args[i], StringComparison.Ordinal);
        return form;
    }

    /// <summary>
    /// Shows the text of <paramref name="id"/> (filled with <paramref name="args"/>) on a text
    /// component, now and again whenever the language changes.
    /// </summary>
    public static void Show(TextGraphic text, string id, params string[] args)
    {
        var label = text.GameObject.GetComponent<LocalisedText>() ?? text.GameObject.AddComponent<LocalisedText>();
        label.Set(text, id, args);
    }
}

/// <summary>
/// Keeps a text component in the table's current language: it remembers the id and arguments the
/// text was made from and makes it again when the language changes.
/// </summary>
public sealed class LocalisedText : Component
{
    public string Id { get; private set; } = "";
    public IReadOnlyList<string> Args { get; private set; } = [];
    TextGraphic? text;
    int version = -1;
    LocalizationManager? table;
    // The runtime's texts, looked up once (a copy checks that it still has the runtime they belong to).
    GameTexts? texts;

    GameTexts Texts => texts is { } t && ReferenceEquals(t.Owner, Runtime) ? t : texts = Runtime.Get<GameTexts>();

    internal void Set(TextGraphic target, string id, string[] args)
    {
        text = target;
        Id = id;
        Args = args;
        Apply();
    }

    void Apply()
    {
        if (text == null) return;
        table = GameTexts.Of(Runtime);
        version = table.Version;
        text.Text = GameTexts.Fill(table.GetText(Id), Args.Select(a => table.GetText(a)).ToArray());
    }

    protected override void Update()
    {
        if (text != null && (table == null || table.Version != version || !ReferenceEquals(table, Texts.Table))) Apply();
    }
}
