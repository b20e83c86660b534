using System.Globalization;
using Carrom.Engine;
using Carrom.Game;

using static Carrom.App.ScriptArgs;

namespace Carrom.App;

// The script commands that reach a level's hint and the hint's timing.
internal sealed class PlayCommands(ScriptRunner runner)
{
    Runtime Runtime => runner.Runtime;
    IFrameDriver driver => runner.Driver;
    TextWriter output => runner.Output;

    /// <summary>Turns the mouse wheel by NOTCHES (negative: down, to what lies below) over the centre of a shown element, then one frame.</summary>
    internal void ScrollOver(string args)
    {
        var parts = Split(args);
        if (parts.Length != 2 || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float notches) || !float.IsFinite(notches))
            throw new ScriptException("usage: expected a name and a number of notches");
        Runtime.Input.QueueScroll(runner.ClickPoint(parts[0]), notches);
        driver.StepFrame();
    }

    /// <summary>Offers the level's hint as after three failed tries (the level starts again for it) and presses it, then one frame.</summary>
    internal void ShowHint()
    {
        if (Runtime.ActiveScene.BuildIndex != PlayScene.Index) throw new ScriptException("no level is being played");
        var state = GameState.Of(Runtime);
        var assist = PlayAssist.Of(Runtime);
        while (!assist.HintOffered) assist.CountFailedTry(state.AssistLevel);
        if (Runtime.FindFirst<Hint>() is not { } hint || !hint.GameObject.ActiveSelf)
        {
            Runtime.LoadScene(PlayScene.Index);
            driver.StepFrame();
            driver.StepFrame();
        }
        hint = Runtime.FindFirst<Hint>();
        if (hint == null || !hint.GameObject.ActiveSelf) throw new ScriptException("this level has no known shot to hint");
        hint.Show();
        driver.StepFrame();
    }

    /// <summary>
    /// Runs frames until the hint's ring is about to close, so that the key or release on the
    /// next line acts in the frame it closes on (at most SECONDS of game time, 20 by default).
    /// </summary>
    internal void WaitCue(string args)
    {
        var parts = Split(args);
        if (parts.Length > 1) throw new ScriptException("usage: expected at most a number of seconds");
        float seconds = 20;
        if (parts.Length == 1 && (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) || !(seconds > 0) || !float.IsFinite(seconds)))
            throw new ScriptException("usage: '" + parts[0] + "' is not a number of seconds above 0");
        var cue = Runtime.FindFirst<Hint>()?.Cue;
        if (cue == null || !Component.IsAlive(cue)) throw new ScriptException("no timing cue is showing (show-hint on a level whose bars move)");
        int frames = (int)MathF.Ceiling(seconds * GameTime.FramesPerSecond);
        var state = GameState.Of(Runtime);
        for (int i = 0; i < frames; i++)
        {
            if (state.LevelFrame(Runtime) + 1 == cue.CueFrame) return;
            driver.StepFrame();
        }
        throw new ScriptException("the ring did not close within " + seconds.ToString("0.##", CultureInfo.InvariantCulture) + " s");
    }
}
