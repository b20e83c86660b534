using System.Collections;
using Carrom.Engine;

namespace QorvinPlugin.Ui.Dialogs;

/// <summary>
/// The simple rate-us dialog: a panel that pops in with an elastic scale and two buttons, rate
/// now and later. It opens no page itself; it tells the caller the choice, then logs "Rate_Us".
/// </summary>
public sealed class RateUsDialog : Component, IModalDialog
{
    public Action<bool>? handler;
    public Transform? rateUsDialog;

    float startScale, endScale, progress;
    bool closed;
    internal PluginManager? plugin;

    /// <summary>Sets the first two active texts under the dialog: the rate-now label, then the later label.</summary>
    public void SetButtonText(string ok, string later)
    {
        var texts = GameObject.GetComponentsInChildren<TextGraphic>();
        if (texts.Length > 0) texts[0].Text = ok;
        if (texts.Length > 1) texts[1].Text = later;
    }

    protected override void Start() => StartRoutine(EntryAnimation());

    public IEnumerator EntryAnimation()
    {
        startScale = 0.5f;
        endScale = 1f;
        progress = 0f;
        while (true)
        {
            float s = EaseOutElastic(startScale, endScale, progress);
            if (rateUsDialog != null) rateUsDialog.LocalScale = new System.Numerics.Vector3(s, s, s);
            if (progress == 1f) yield break;
            progress = Math.Clamp(progress + 0.02f, 0f, 1f);
            yield return null;
        }
    }

    public static float EaseOutElastic(float start, float end, float value)
    {
        if (value == 0f) return start;
        float d = end - start;
        if (value == 1f) return d + start;
        const float p = 0.3f;
        const float s = p / 4f;
        return d + d * MathF.Pow(2f, -10f * value) * MathF.Sin((value - s) * 6.2831855f / p) + start;
    }

    public void Later() => Close(false, "Later");

    public void RateNow() => Close(true, "Rate Now");

    void Close(bool choice, string feedback)
    {
        if (closed) return;
        closed = true;
        Runtime.Destroy(GameObject);
        handler?.Invoke(choice);
        (plugin ?? PluginState.Of(Runtime).Manager)?.analytics.LogEvent("Rate_Us", new[] { "feedback", feedback });
    }

    protected override void Update()
    {
        if (Runtime.FindFirst<NativeDialog>() != null) return;
        if (Runtime.Input.GetKeyDown(Key.Escape)) Later();
        else if (Runtime.Input.GetKeyDown(Key.Enter)) RateNow();
    }
}
