using System.Collections;
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Core;

/// <summary>
/// The small touches that make the game feel finished: panels that ease in, a short fade into
/// each new screen, sounds for the moments of a result and a light burst on three stars. None of
/// them waits on anything or takes a press; with <see cref="GameState.SkipWaits"/> (script and
/// headless runs) the eased and faded things simply appear as they end.
/// </summary>
public static class Feel
{
    /// <summary>How long a panel takes to ease in, and how long a screen fades in (seconds).</summary>
    public const float EaseSeconds = 0.2f, FadeSeconds = 0.25f;

    public const string FadeName = "SceneFade", BurstName = "StarBurst";

    /// <summary>Grows <paramref name="panel"/> from 85% to full size with a slight overshoot.</summary>
    public static void EaseIn(GameObject panel)
    {
        if (GameState.Of(panel.Runtime).SkipWaits) return;
        (panel.GetComponent<EaseIn>() ?? panel.AddComponent<EaseIn>()).Restart();
    }

    /// <summary>Plays "Sounds/<paramref name="clip"/>" once from <paramref name="on"/>, as a sound effect.</summary>
    public static AudioSource? Play(Runtime r, GameObject on, string clip, float volume = 1f)
    {
        var source = on.AddComponent<AudioSource>();
        source.Clip = r.Resources.LoadClip("Sounds/" + clip);
        if (source.Clip == null) return null;
        source.PlayOneShot(source.Clip, volume);
        return source;
    }

    /// <summary>Gold sparks flying out from the centre of <paramref name="at"/> (a UI element), gone within a second.</summary>
    public static void Burst(Runtime r, Transform at)
    {
        if (GameState.Of(r).SkipWaits) return;
        var burst = r.Create(BurstName, at);
        burst.Layer = 5;
        var rt = burst.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = Vector2.Zero;
        burst.AddComponent<StarBurst>();
    }
}

/// <summary>Eases its object's scale from 0.85 to 1 over <see cref="Feel.EaseSeconds"/> (an overshoot of a few percent on the way).</summary>
public sealed class EaseIn : Component
{
    float t;

    public void Restart()
    {
        t = 0;
        Transform.LocalScale = new Vector3(0.85f, 0.85f, 1);
        Enabled = true;
    }

    protected override void Update()
    {
        t += Runtime.Time.DeltaTime / Feel.EaseSeconds;
        float k = MathF.Min(1f, t);
        // An ease-out with a little overshoot: 0 → 1.04 → 1.
        float u = k - 1f;
        float s = 1f + u * u * u + 0.6f * u * u * k;
        float scale = 0.85f + 0.15f * s;
        Transform.LocalScale = new Vector3(scale, scale, 1);
        UiSystem.Of(Runtime).Invalidate();
        if (k >= 1f)
        {
            Transform.LocalScale = Vector3.One;
            Enabled = false;
        }
    }
}

/// <summary>Twelve small stars that fly out of their parent's centre and fade, then the burst removes itself.</summary>
public sealed class StarBurst : Component
{
    public const int Sparks = 12;
    public const float Seconds = 0.7f;

    readonly List<(RectTransform Rect, Image Image, Vector2 Dir)> sparks = new();
    float t;

    protected override void Start()
    {
        var sprite = Runtime.Resources.LoadSprite("Sprites/star_full");
        for (int i = 0; i < Sparks; i++)
        {
            var go = SceneKit.Element(Runtime, "Spark" + i, Transform, new Vector2(0.5f, 0.5f), new Vector2(70, 70), Vector2.Zero, new Vector2(0.5f, 0.5f));
            var img = go.AddComponent<Image>();
            img.Sprite = sprite;
            img.RaycastTarget = false;
            float a = i * MathF.Tau / Sparks + (i % 2) * 0.2f;
            sparks.Add((go.GetComponent<RectTransform>()!, img, new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? 520 : 380)));
        }
    }

    protected override void Update()
    {
        t += Runtime.Time.DeltaTime / Seconds;
        float k = MathF.Min(1f, t);
        float out_ = 1f - (1f - k) * (1f - k);
        foreach (var (rect, image, dir) in sparks)
        {
            rect.AnchoredPosition = dir * out_;
            image.Color = new Color(1f, 0.9f, 0.45f, 1f - k);
            float s = 1f - 0.5f * k;
            rect.Transform.LocalScale = new Vector3(s, s, 1);
        }
        UiSystem.Of(Runtime).Invalidate();
        if (k >= 1f) Runtime.Destroy(GameObject);
    }
}

/// <summary>
/// On the home controller: each new screen fades in from the table's dark over
/// <see cref="Feel.FadeSeconds"/>. The fade takes no press, and a press or a key ends it at once.
/// </summary>
public sealed class SceneFade : Component
{
    int seenLoads = -1;
    Image? cover;
    float t = 1f;

    protected override void LateUpdate()
    {
        int loads = Runtime.SceneLoadCount;
        if (loads != seenLoads)
        {
            // The first screen of a run is not faded: the window has just opened on it.
            bool first = seenLoads < 0;
            seenLoads = loads;
            if (!first && !GameState.Of(Runtime).SkipWaits) t = 0;
        }
        if (t >= 1f)
        {
            if (cover != null && cover.GameObject.ActiveSelf) cover.GameObject.SetActive(false);
            // No fade under way: the next one begins with a scene load.
            Sleep(WakeOn.SceneLoad);
            return;
        }
        if (Runtime.Input.LastPressThisFrame != null || Runtime.Input.KeysThisFrame.Count > 0) t = 1f;
        cover ??= Build();
        cover.GameObject.SetActive(t < 1f);
        cover.Color = new Color(0.1f, 0.06f, 0.03f, 0.85f * (1f - t));
        t += Runtime.Time.DeltaTime / Feel.FadeSeconds;
    }

    Image Build()
    {
        var canvas = SceneKit.Canvas(Runtime, "FadeCanvas", sortOrder: 990, parent: Transform);
        var go = SceneKit.Stretch(Runtime, Feel.FadeName, canvas.Transform);
        var img = go.AddComponent<Image>();
        img.RaycastTarget = false;
        return img;
    }
}
