namespace Carrom.Game.Core;

/// <summary>Names of the game's stored-settings keys. Every reader and writer of these keys goes through here.</summary>
public static class PrefKeys
{
    public static readonly string STRIKER_SPRITE = "STRIKER_SPRITE";
    public static readonly string CARROM_LEVELS = "CARROM_LEVELS";
    public static readonly string SCORE = "SCORE";
    public static readonly string TOTAL_STARS = "TOTAL_STARS";

    // The level editor's store.
    public static readonly string JSON_STRING = "JSON_STRING";
    public static readonly string LEVEL_NO = "LEVEL_NO";

    /// <summary>Where clearing the editor's store keeps a store text that could not be read.</summary>
    public static readonly string JSON_STRING_ASIDE = "JSON_STRING_ASIDE";

    /// <summary>Where the editor keeps the store that Clear, a server load or Open game levels replaced, until the next save ("Restore").</summary>
    public static readonly string JSON_STRING_KEPT = "JSON_STRING_KEPT";
    public static readonly string LEVEL_NO_KEPT = "LEVEL_NO_KEPT";

    /// <summary>The sidecar (titles and proofs) of the store kept under "JSON_STRING_KEPT", which comes back with it.</summary>
    public static readonly string JSON_STRING_SIDECAR_KEPT = "JSON_STRING_SIDECAR_KEPT";

    /// <summary>Where importing a catalogue as the editor's store (the tools' import-store) keeps the sidecar it replaced, beside "JSON_STRING_ASIDE".</summary>
    public static readonly string JSON_STRING_SIDECAR_ASIDE = "JSON_STRING_SIDECAR_ASIDE";

    /// <summary>What the editor keeps beside its levels (their titles and three-star proofs), outside the level documents.</summary>
    public static readonly string JSON_STRING_SIDECAR = "JSON_STRING_SIDECAR";

    /// <summary>The app version in which the player was asked for a rating.</summary>
    public static readonly string RATE_US_ASKED = "RATE_US_ASKED";
}
