namespace Carrom.Engine.Tests.Core;

public class ActiveInHierarchyTests
{
    // A chain root > a > b > c; which objects are switched off, which object is asked first, and
    // what every object answers then (asked in both orders, so an answer remembered on the way up
    // or down is checked against a fresh walk).
    [Theory]
    [InlineData("", "c", "1111")]
    [InlineData("a", "c", "1000")]
    [InlineData("a", "root", "1000")]
    [InlineData("b", "c", "1100")]
    [InlineData("root", "b", "0000")]
    [InlineData("c", "c", "1110")]
    [InlineData("a,c", "b", "1000")]
    public void An_object_is_active_when_it_and_everything_above_it_is(string off, string askedFirst, string expected)
    {
        var r = TestWorld.New();
        var root = r.Create("root");
        var a = r.Create("a");
        var b = r.Create("b");
        var c = r.Create("c");
        var unrelated = r.Create("x");
        a.Transform.SetParent(root.Transform);
        b.Transform.SetParent(a.Transform);
        c.Transform.SetParent(b.Transform);
        var chain = new[] { root, a, b, c };
        foreach (var g in chain) _ = g.ActiveInHierarchy; // remembered before the switches
        foreach (var name in off.Split(',', StringSplitOptions.RemoveEmptyEntries)) chain.Single(g => g.Name == name).SetActive(false);

        _ = chain.Single(g => g.Name == askedFirst).ActiveInHierarchy;
        Assert.Equal(expected, string.Concat(chain.Select(g => g.ActiveInHierarchy ? '1' : '0')));
        unrelated.SetActive(false); // forgets every remembered answer
        var bottomUp = chain.Reverse().Select(g => g.ActiveInHierarchy ? '1' : '0').ToArray();
        Assert.Equal(expected, string.Concat(bottomUp.Reverse()));

        // Switching everything back on is seen everywhere.
        foreach (var g in chain) g.SetActive(true);
        Assert.True(chain.All(g => g.ActiveInHierarchy));
    }
}
