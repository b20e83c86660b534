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
        if (levelCreate.TestMode) levelCreate.EndTestMode();
        var copy = Runtime.Instantiate(template);
        copy.Name = template.Name;
        copy.Transform.SetParent((LevelCreate.Of(Runtime) ?? levelCreate).LevelObject, worldPositionStays: true);
        if (copy.Name == "Portal" && copy.GetComponent<Portal_LevelCreator>() is { } portal) portal.portalBool = true;
        levelCreate.MarkChanged();
        levelCreate.SetStatus("Added " + ObstacleBehaviourPanel.Describe(obstacleName).ToLowerInvariant() + ": drag it into place, tap it for its panel");
    }
}
