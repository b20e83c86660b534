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
    /// <summary>
    /// Fails unless the shown object NAME holds TEXT (the rest of the line, or a "quoted" JSON
    /// string; "" for none): an input field's text, else the text of the first text element on or
    /// under it.
    /// </summary>
    internal void ExpectText(string args)
    {
        int space = args.IndexOfAny([' ', '\t']);
        string name = space < 0 ? args : args[..space];
        if (name.Length == 0) throw new ScriptException("usage: NAME is missing");
        string want = space < 0 ? "" : Rest(args[(space + 1)..].Trim(), "TEXT");
        var obj = runner.FindShown(name);
        string? shown = obj.GetComponent<InputField>()?.Text ?? obj.GetComponentInChildren<TextGraphic>()?.Text;
        if (shown == null) throw new ScriptException(name + " shows no text");
        if (shown != want) throw new ScriptException("expected " + name + " to show \"" + want + "\", but it shows \"" + shown + "\"");
    }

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
