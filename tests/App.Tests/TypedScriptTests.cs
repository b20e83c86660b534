using Carrom.Engine;

namespace Carrom.App.Tests;

/// <summary>
/// Letters typed in other scripts are drawn as themselves, from the fallback font (Cyrillic,
/// Greek) or a desktop font, or as visible boxes where no font has them, never as "?": the
/// form's pixels with them differ from its pixels with as many question marks.
/// </summary>
public class TypedScriptTests
{
    const string Script = """
        frames 2
        dialog feedback
        frames 30
        click Feedback/Panel/MessageField
        text {0}
        frames 3
        screenshot {1}
        click Feedback/Panel/FeedbackCloseButton
        frames 30
        """;

    [WindowFact]
    public void Cyrillic_greek_and_japanese_typed_into_the_form_are_drawn_as_glyphs_or_boxes_not_question_marks()
    {
        using var temp = new TempFolder();
        string folder = temp.File("shots");
        Directory.CreateDirectory(folder);
        var typed = new[] { ("cyrillic", "Жёлтый"), ("cyrillic_q", "??????"), ("greek", "Ωμέγα"), ("greek_q", "?????"), ("japanese", "日本語"), ("japanese_q", "???") };
        string script = string.Join("\n", typed.Select(t => Script.Replace("{0}", t.Item2).Replace("{1}", Path.Combine(folder, t.Item1 + ".png"))));
        string file = Path.Combine(folder, "typed.script");
        File.WriteAllText(file, script);
        var env = new Dictionary<string, string?> { ["DISPLAY"] = VirtualDisplay.Get() };
        var run = AppProcess.Run(new[] { "--script", file, "--data-dir", Path.Combine(folder, "data"), "--quiet" }, env);
        Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + "\n" + run.Error);
        Texture Shot(string name) => Texture.Decode(name, File.ReadAllBytes(Path.Combine(folder, name + ".png"))) ?? throw new InvalidDataException(name);
        foreach (var script2 in new[] { "cyrillic", "greek", "japanese" })
        {
            var drawn = Shot(script2).Pixels;
            var marks = Shot(script2 + "_q").Pixels;
            Assert.Equal(marks.Length, drawn.Length);
            int differing = 0;
            for (int i = 0; i < drawn.Length; i += 4)
                if (Math.Abs(drawn[i] - marks[i]) + Math.Abs(drawn[i + 1] - marks[i + 1]) + Math.Abs(drawn[i + 2] - marks[i + 2]) > 60) differing++;
            Assert.True(differing > 150, script2 + ": only " + differing + " pixels differ from question marks");
        }
    }
}
