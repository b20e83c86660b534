using Carrom.Engine;

namespace Carrom.App.Tests;

/// <summary>Screenshots compared colour by colour (alpha aside), naming how many pixels differ and where the first one is.</summary>
static class SamePixels
{
    public static void Assert(Texture expected, Texture actual, string what)
    {
        Xunit.Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        var a = actual.Pixels;
        var b = expected.Pixels;
        int differ = 0, first = -1;
        for (int i = 0; i < a.Length; i += 4)
            if (a[i] != b[i] || a[i + 1] != b[i + 1] || a[i + 2] != b[i + 2])
            {
                differ++;
                if (first < 0) first = i / 4;
            }
        Xunit.Assert.True(differ == 0, what + ": " + differ + " pixels differ, the first at (" + first % actual.Width + ", " + first / actual.Width + ")");
    }
}
