/*
 * Adds a copy of a named template to the level under edit, at a spot found by measuring centre
 * distances to the active pieces already there, and marks the change for the undo history.
 */
using Carrom.Engine;

namespace Carrom.Game.Editor;

/// <summary>The add buttons: each adds one object of its kind to the level root.</summary>
public sealed class InstantiateObstacles : GameManager
{
    public LevelCreate? levelCreate;

    public void Instantiate(string obstacleName)
    {
        var template = levelCreate?.GetCarromObjectTemplate(obstacleName);
        if (template == null || levelCreate?.LevelObject == null) return;
        // Ending the test puts back the arrangement it began with, so this must come before the
        // new piece joins the level or the piece would be lost.
        if (levelCreate.TestMode) levelCreate.EndTestMode();
        var copy = Runtime.Instantiate(template);
        copy.Name = template.Name;
        var root = (LevelCreate.Of(Runtime) ?? levelCreate).LevelObject!;
        // The copy has no place under the root yet, so its own position doesn't count as taken.
        copy.Transform.Position = FreeSpot(root);
        copy.Transform.SetParent(root, worldPositionStays: true);
        if (copy.Name == "Portal" && copy.GetComponent<Portal_LevelCreator>() is { } portal) portal.portalBool = true;
        levelCreate.MarkChanged();
        levelCreate.BehaviourPanel?.Close();
        levelCreate.SetStatus(levelCreate.Say("editor_st_added", EditorTexts.PieceInSentence(levelCreate.Runtime, obstacleName)));
    }

    /// <summary>The board's centre, or the nearest point around it that no piece of the level covers.</summary>
    static System.Numerics.Vector3 FreeSpot(Transform root)
    {
        var taken = root.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.Position.XY()).ToArray();
        bool Free(System.Numerics.Vector2 p) => taken.All(t => System.Numerics.Vector2.Distance(t, p) >= 1.2f);
        if (Free(System.Numerics.Vector2.Zero)) return System.Numerics.Vector3.Zero;
        // Rings of radius 1.5, 3, 4.5 and 6 hold 8 to 32 points. With pieces at the centre and
        // (1.5, 0), k = 1 is only 1.15 from the latter, so (0, 1.5) is chosen.
        for (int ring = 1; ring <= 4; ring++)
            for (int k = 0; k < 8 * ring; k++)
            {
                float a = MathF.PI * 2 * k / (8 * ring);
                var p = new System.Numerics.Vector2(MathF.Cos(a), MathF.Sin(a)) * (1.5f * ring);
                if (Free(p)) return new System.Numerics.Vector3(p, 0);
            }
        // With every candidate covered, the piece lands on the centre and overlaps.
        return System.Numerics.Vector3.Zero;
    }
}
