using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game;

/// <summary>Registers the game's scenes and templates with a runtime. The app and the tests call it once after making the runtime.</summary>
public static class GameSetup
{
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(0, "Title", r => BuildLoopScene(r, "Scene 0", 1));
        runtime.Scenes.Register(1, "Menu", r => BuildLoopScene(r, "Scene 1", 0));
    }

    // A camera, a canvas and one button that loads the other scene.
    static void BuildLoopScene(Runtime r, string title, int target)
    {
        var cam = r.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.LocalPosition = new Vector3(0, 0, -20);
        cam.AddComponent<Camera>().OrthographicSize = 13.1f;

        var canvasObj = r.Create("Canvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<RectTransform>();

        var label = r.Create("Title", canvasObj.Transform);
        label.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.7f), new Vector2(900, 200), Vector2.Zero);
        label.AddComponent<Text>().Text = title;

        var button = r.Create("Button", canvasObj.Transform);
        button.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(500, 160), Vector2.Zero);
        button.AddComponent<Image>().Color = Color.Rgb(200, 120, 40);
        button.AddComponent<Button>().OnClick.AddListener(() => r.LoadScene(target));
        var buttonLabel = r.Create("Label", button.Transform);
        buttonLabel.AddComponent<RectTransform>().Stretch();
        buttonLabel.AddComponent<Text>().Text = "Go to scene " + target;
    }
}
