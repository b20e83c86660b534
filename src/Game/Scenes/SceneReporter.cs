using Carrom.Engine;

namespace Carrom.Game.Scenes;

/// <summary>Tells the home controller which scene is active when a scene without game pieces starts.</summary>
public sealed class SceneReporter : Component
{
    protected override void Start()
    {
        HomeSceneScript.Instance?.ReportActiveScene();
    }
}
