using System.Globalization;
using Carrom.Engine;

using static Carrom.App.ScriptArgs;

namespace Carrom.App;

internal sealed class TextCommands(ScriptRunner runner)
{
    Runtime Runtime => runner.Runtime;
    IFrameDriver driver => runner.Driver;
    TextWriter output => runner.Output;

    /// <summary>
    /// One line per text on the screen, tab-separated: its object path, the text as drawn (its
    /// lines joined by "\n"), the size it is drawn at (canvas units) and "fits" or "overflows".
    /// </summary>
    internal void PrintTexts()
    {
        UiSystem.Of(Runtime).LayoutNow();
        foreach (var t in TextFitter.VisibleTexts(Runtime))
        {
            var fit = TextFitter.Fit(t);
            string drawn = string.Join("\\n", fit.Lines.Select(l => string.Concat(l.Pieces.Select(p => p.Text)))).Replace("\t", " ", StringComparison.Ordinal);
            output.WriteLine(ScriptRunner.PathOf(t.GameObject) + "\t" + drawn + "\t" + fit.FontSize.ToString("0.##", CultureInfo.InvariantCulture) + "\t" + (fit.Fits ? "fits" : "overflows"));
        }
    }
}
