using Carrom.Engine;
using Carrom.Engine.Json;

namespace Carrom.Game.Core;

/// <summary>
/// The game's state of one runtime: the level being played, the shot flag, the hoop count, the
/// chosen category and the live controllers. The static names the game uses
/// (<see cref="GameManager.levelNumber"/>, <see cref="Striker.Instance"/>, ...) read and write the
/// state of <see cref="Runtime.Current"/>; code that holds a runtime uses <see cref="Of"/>.
/// Many runtimes can play side by side in one process, each with its own state.
/// </summary>
public sealed class GameState : IRuntimeService<GameState>
{
    static GameState IRuntimeService<GameState>.Create(Runtime runtime) => new();

    GameState() { }

    /// <summary>The state of a runtime, made on first use.</summary>
    public static GameState Of(Runtime runtime) => runtime.Get<GameState>();

    /// <summary>
    /// A component's own hold on its runtime's state, for code that reads it every frame: the
    /// table lookup of <see cref="Of"/> is done once per runtime (a copied component checks that
    /// it still has the runtime it looked up).
    /// </summary>
    internal struct Held
    {
        Runtime? runtime;
        GameState? state;

        public GameState Of(Runtime r)
        {
            if (!ReferenceEquals(r, runtime) || state == null)
            {
                state = GameState.Of(r);
                runtime = r;
            }
            return state;
        }
    }

    /// <summary>The state of the runtime current on this thread (throws when none is).</summary>
    public static GameState Current => Of(Runtime.Current);

    /// <summary>The level being played, from 1.</summary>
    public int LevelNumber { get; set; }

    /// <summary>Number of levels in the level catalogue, as last loaded.</summary>
    public int NoOfLevel { get; set; }

    /// <summary>True once the coin has been set moving in the current shot.</summary>
    public bool ShotStarted { get; set; }

    /// <summary>The frame in which the level on the board was built (its pieces placed).</summary>
    public long LevelBuiltFrame { get; set; }

    /// <summary>
    /// Frames the level has run since the frame it was built in, counted as a shot's release
    /// frame is (<see cref="ShotRunner.DefaultReleaseFrame"/>): a release handled now is released
    /// at this frame.
    /// </summary>
    public int LevelFrame(Runtime runtime) => (int)(runtime.Time.FrameCount - LevelBuiltFrame);

    /// <summary>Times the striker has entered a hoop since the play scene was last loaded.</summary>
    public int HoopCount { get; set; }

    /// <summary>
    /// Script and headless runs: what only eases, fades or counts for the eye appears at its end
    /// at once, so nothing of the game's feel slows a script.
    /// </summary>
    public bool SkipWaits { get; set; }

    /// <summary>
    /// A game nobody sees play out a result (a solver worker's): its shots end at the judgement, so
    /// the coin is made without the result popup that would only show seconds later (some twenty
    /// objects copied with every rebuild of the level), and a judged shot shows neither the ring's
    /// word nor the popup. Set before the first level loads; nothing that moves or judges depends on it.
    /// </summary>
    public bool ResultsUnseen { get; set; }

    /// <summary>The main menu's entry to open as the menu next starts (the ending's invitation to the community levels), else null.</summary>
    public string? MenuOpens { get; set; }

    /// <summary>The category chosen in the main menu; 0 until one is chosen.</summary>
    public int CategoryNumber { get; set; }

    /// <summary>The level of an asset pack's scene while it is played (unscored), else null.</summary>
    public JsonObject? PackLevel { get; set; }

    /// <summary>Every playable level of the pack being played, and which of them is on the board.</summary>
    public List<JsonObject> PackLevels { get; set; } = new();
    public int PackIndex { get; set; }

    /// <summary>The level catalogue's text as last parsed, and what it parsed to (the loader only reads it).</summary>
    internal (string Text, JsonObject Catalogue)? ParsedCatalogue { get; set; }

    /// <summary>
    /// The notes of the catalogue played when it is not the built-in one (read from the notes
    /// file beside it; empty when it has none, so no built-in note shows on another catalogue's
    /// level); null while the built-in notes apply.
    /// </summary>
    public string[]? CatalogueNotes { get; set; }

    /// <summary>The name of the asset pack whose scene is played, else null.</summary>
    public string? PackName { get; set; }

    /// <summary>
    /// The level the play scene's help belongs to (its note, the failed tries, the last shot's
    /// paths, the known shot): the catalogue level being played, or -1 while a pack's level is
    /// played, which has none of them.
    /// </summary>
    public int AssistLevel => PackLevel != null ? -1 : LevelNumber;

    /// <summary>What the play scene calls the pack's level ("Pack level" when null).</summary>
    public string? PackTitle { get; set; }

    /// <summary>The id of the community level played as the pack's level, else null.</summary>
    public long? CommunityLevelId { get; set; }

    /// <summary>Set when a community level's play ends: the main menu opens with the community list.</summary>
    public bool OpenCommunity { get; set; }

    /// <summary>The day whose daily puzzle is played as the pack's level (its result goes to the daily records, not the levels' scores); null otherwise.</summary>
    public DateOnly? DailyDay { get; set; }

    internal Striker? striker;
    internal LevelSelect? levelSelect;
    internal HomeSceneScript? home;

    // The restart message on its way, if any (checked every frame while a shot plays).
    internal ShortMessage? restartMessage;

    public Striker? Striker => Component.IsAlive(striker) ? striker : null;
    public LevelSelect? LevelSelect => Component.IsAlive(levelSelect) ? levelSelect : null;
    public HomeSceneScript? Home => Component.IsAlive(home) ? home : null;
}
