using System.Globalization;
using Carrom.Engine.Json;

namespace Carrom.Game.Editor;

/// <summary>
/// A level's three-star proof: the shot (drag DX, DY in world units, released at FRAME after the
/// level starts, as `--shot DX,DY,FRAME` and `levels solve` count it) and how forgiving it is. The
/// editor keeps it beside the level in the store's sidecar, never inside the level document.
/// </summary>
public readonly record struct LevelProof(float Dx, float Dy, int Frame, double Tolerance)
{
    public JsonObject ToJson() => new()
    {
        ["dx"] = (double)Dx,
        ["dy"] = (double)Dy,
        ["frame"] = Frame,
        ["tolerance"] = Math.Round(Tolerance, 4),
    };

    /// <summary>The proof of a sidecar entry; null when it is missing or not a proof.</summary>
    public static LevelProof? FromJson(JsonNode? node)
    {
        if (node is not JsonObject o || o["dx"] is not JsonNumber dx || o["dy"] is not JsonNumber dy || o["frame"] is not JsonNumber frame) return null;
        double tolerance = o["tolerance"] is JsonNumber t ? t.AsDouble() : 0;
        return new LevelProof(dx.AsFloat(), dy.AsFloat(), frame.AsInt(), tolerance);
    }

    /// <summary>The shot as the command line takes it: "DX,DY,FRAME".</summary>
    public string ShotText => string.Create(CultureInfo.InvariantCulture, $"{Dx:0.###},{Dy:0.###},{Frame}");
}
