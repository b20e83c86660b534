/*
 * Checks the life of the PluginManager and the small services it offers other code. Each test
 * starts its own PluginHost, whose first scene already holds a plugin object, and reaches the
 * manager through the static Instance. The first tests guard the rule that one manager survives,
 * however a second plugin object arrives; the others cover its services, child lookup, routines,
 * listeners and the choice of canvas.
 */
using Carrom.Engine;

namespace QorvinPlugin.Tests;

public class PluginManagerTests
{
    [Fact]
    public void A_second_plugin_object_is_destroyed_at_once_and_the_first_stays()
    {
        using var host = new PluginHost();
        var first = host.Manager;
        var analytics = first.analytics;
        host.Runtime.LoadScene(1);
        // Steps frames so that the requested scene is loaded and its surplus plugin object is gone
        // before the checks.
        host.Runtime.Step(2);
        Assert.Same(first, PluginManager.Instance);
        Assert.Same(analytics, PluginManager.Instance!.analytics);
        // Inactive objects are searched too, so a duplicate that was only switched off would be
        // found.
        Assert.Null(host.Runtime.Find("SecondPlugin", includeInactive: true));
        Assert.True(PluginManager.IsReady);
    }

    /// <summary>
    /// The objects are built in order of their number, so the survivor is the one numbered 0.
    /// </summary>
    [Fact]
    public void Two_plugin_objects_in_one_scene_leave_one_manager()
    {
        using var host = new PluginHost(pluginObjects: 2);
        Assert.Single(host.Runtime.FindAll<PluginManager>(includeInactive: true));
        Assert.Equal("QorvinPlugin0", host.Manager.Name);
    }

    [Fact]
    public void The_manager_creates_its_services_and_switches_the_dialog_templates_off()
    {
        using var host = new PluginHost();
        var m = host.Manager;
        Assert.NotNull(m.localization);
        Assert.NotNull(m.ui);
        Assert.NotNull(m.analytics);
        Assert.NotNull(m.webView);
        Assert.NotNull(m.moreAppsThumb);
        Assert.Null(m.playerInfo);   // launch tracking waits for the first request
        Assert.Same(m.GetComponent<PluginResources>(), m.Resources);
        Assert.False(m.Resources!.RateUsDialog!.ActiveSelf);
    }

    /// <summary>
    /// The dialog was switched off at start-up, so these lookups also show that inactive children
    /// are found. The audio source sits on Panel: asking RateUsDialog for it gives null, because
    /// the lookup does not go on into children.
    /// </summary>
    [Fact]
    public void Resources_find_children_by_name_or_path()
    {
        using var host = new PluginHost();
        var res = host.Manager.Resources!;
        Assert.NotNull(res.GetSceneObject("RateUsDialog/Panel"));
        Assert.NotNull(res.GetComponent<AudioSource>("RateUsDialog/Panel"));
        Assert.Null(res.GetComponent<AudioSource>("RateUsDialog"));
        Assert.Null(res.GetComponent<AudioSource>("NoSuchChild"));
        Assert.Null(res.GetSceneObject("NoSuchChild"));
    }

    [Fact]
    public void Every_asset_manager_is_a_new_one()
    {
        using var host = new PluginHost();
        var a = host.Manager.GetAssetManager("https://bundles.example/pack");
        var b = host.Manager.GetAssetManager("https://bundles.example/pack");
        Assert.NotSame(a, b);
        Assert.Equal(a.Uri, b.Uri);
    }

    [Fact]
    public void An_action_routine_runs_at_once_and_a_failure_stays_inside_it()
    {
        using var host = new PluginHost();
        int runs = 0;
        host.Manager.RunAsRoutine(() => runs++);
        // No frame has been stepped since the call, so the action ran inside RunAsRoutine itself.
        Assert.Equal(1, runs);
        // The exception must reach the log and not the caller.
        var ex = Record.Exception(() => host.Manager.RunAsRoutine(() => throw new InvalidOperationException("boom")));
        Assert.Null(ex);
        Assert.Contains(host.Runtime.Log.Recent, l => l.Level == LogLevel.Exception && l.Text.Contains("boom"));
    }

    /// <summary>
    /// An unguarded read and write of the listener list would lose some of the 200 parallel
    /// changes, leaving fewer than 200 after subscribing or some left over after unsubscribing.
    /// </summary>
    [Fact]
    public void Web_view_listeners_subscribe_and_unsubscribe_from_many_threads()
    {
        using var host = new PluginHost();
        var m = host.Manager;
        int calls = 0;
        // The counter is shared by the handlers, and Interlocked keeps it exact whichever thread
        // raises the event.
        var handlers = Enumerable.Range(0, 200).Select(_ => new Action<bool>(_ => Interlocked.Increment(ref calls))).ToArray();
        Parallel.ForEach(handlers, h => m.webViewClosed += h);
        Assert.Equal(200, m.WebViewClosedListenerCount);
        m.RaiseWebViewClosed(true);
        Assert.Equal(200, calls);
        Parallel.ForEach(handlers, h => m.webViewClosed -= h);
        Assert.Equal(0, m.WebViewClosedListenerCount);
    }

    [Fact]
    public void The_fetched_canvas_is_the_first_active_one()
    {
        using var host = new PluginHost();
        Assert.Null(host.Manager.FetchCanvas());
        // The inactive canvas is created first, so skipping it must depend on its state and not on
        // its place in the order.
        var off = host.Runtime.Create("Off");
        off.AddComponent<Canvas>();
        off.SetActive(false);
        var on = host.Runtime.Create("On");
        var canvas = on.AddComponent<Canvas>();
        Assert.Same(canvas, host.Manager.FetchCanvas());
    }
}
