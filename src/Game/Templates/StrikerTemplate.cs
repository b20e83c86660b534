using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Templates;

/// <summary>"Prefabs/Striker": a heavy disc, 0.9 units across, with its direction line.</summary>
public static class StrikerTemplate
{
    public const float Radius = 0.45f;

    public static GameObject Build(Runtime r)
    {
        var go = PieceTemplates.Disc(r, "Striker", "striker", PieceTemplates.StrikerOrder, "Striker", mass: 1f, drag: 1.5f, Radius, bounciness: 0.75f);
        PieceTemplates.Sound(r, go, "strike");
        var striker = go.AddComponent<Striker>();

        // The line turns about the striker's centre; its picture sits on the side opposite the drag,
        // so it points where the shot will go.
        var line = r.Create("DirectionLine", go.Transform);
        var pic = r.Create("Line", line.Transform);
        var sprite = r.Resources.LoadSprite("Sprites/direction_line");
        float half = sprite == null ? 2f : sprite.WorldSize.X / 2f;
        pic.Transform.LocalPosition = new Vector3(-(half + Radius), 0, 0);
        var sr = pic.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.FlipX = true;
        sr.SortingOrder = PieceTemplates.LineOrder;
        striker.dottedLine = line;
        return go;
    }
}
