using System.Collections;
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Play;

/// <summary>
/// A short word over the board for a moment ("The coin was lost"), then an action, usually a
/// restart. While it shows, it takes every pointer press, so nothing is aimed or clicked beneath it.
/// </summary>
public sealed class ShortMessage : Component
{
    public const float DefaultSeconds = 1.2f;

    Action? then;

    /// <summary>The word shown.</summary>
    public string Text { get; private set; } = "";

    /// <summary>True until the moment is over and the action has run.</summary>
    public bool Showing { get; private set; }

    /// <summary>Shows <paramref name="text"/> for <paramref name="seconds"/> (game time), then removes itself and runs <paramref name="then"/>.</summary>
    /// <param name="blockPointer">False lets presses through to what is beneath (a word that only tells).</param>
    public static ShortMessage Show(Runtime runtime, string text, float seconds = DefaultSeconds, Action? then = null, bool blockPointer = true)
    {
        var canvas = SceneKit.Canvas(runtime, "ShortMessage", sortOrder: 70);
        // Clear but hit-tested: a press during the message lands here and nowhere else.
        if (blockPointer) SceneKit.Stretch(runtime, "Blocker", canvas.Transform).AddComponent<Image>().Color = Color.Clear;
        var band = SceneKit.Element(runtime, "Band", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(1000, 200), new Vector2(0, 0), new Vector2(0.5f, 0.5f));
        var back = band.AddComponent<Image>();
        back.Color = new Color(0.08f, 0.04f, 0.02f, 0.7f);
        back.RaycastTarget = false;
        // A word of the game ("Missed", a ring's word) shows in the player's language.
        var label = SceneKit.TextChild<Text>(runtime, band.Transform, "Text", GameTexts.WordId(text), 84, SceneKit.Cream);
        label.Shadow = SceneKit.Shadow;
        var message = canvas.AddComponent<ShortMessage>();
        message.Text = label.Text;
        message.then = then;
        message.Showing = true;
        message.StartRoutine(message.Run(seconds));
        return message;
    }

    IEnumerator Run(float seconds)
    {
        yield return new WaitSeconds(seconds);
        Showing = false;
        var action = then;
        then = null;
        Runtime.Destroy(GameObject);
        action?.Invoke();
    }
}
