using Carrom.Engine;

namespace Carrom.Game;

/// <summary>Registers the game's scenes and templates with a runtime. The app, the tools and the tests call it once after making the runtime.</summary>
public static class GameSetup
{
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(TitleScene.Index, "Title", TitleScene.Build);
        runtime.Scenes.Register(MainMenuScene.Index, "MainMenu", MainMenuScene.Build);
        runtime.Scenes.Register(LevelSelectScene.Index, "LevelSelect", LevelSelectScene.Build);
        runtime.Scenes.Register(PlayScene.Index, "LevelPlay", PlayScene.Build);
        runtime.Scenes.Register(EditorScene.Index, "LevelEditor", EditorScene.Build);
        PieceTemplates.Register(runtime);
        EditorTemplates.Register(runtime);
    }
}
