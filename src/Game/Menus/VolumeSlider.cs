using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Menus;

/// <summary>
/// A volume from 0 to 100 on a track: a press or a drag sets it where the pointer is, Left and
/// Right (or a gamepad's D-pad) move it by <see cref="KeyStep"/> while it has the keyboard focus.
/// Each change is stored at once and heard at once.
/// </summary>
public sealed class VolumeSlider : Component, IPointerDownHandler, IDragHandler
{
    public const int KeyStep = 10;

    /// <summary>The stored setting (scene data).</summary>
    public string Key = "";

    public RectTransform? Fill;
    public RectTransform? Knob;
    public TextGraphic? ValueText;

    public int Value { get; private set; }

    protected override void Start()
    {
        Value = GameSettings.Volume(Runtime, Key);
        Show();
    }

    public void OnPointerDown(PointerEvent e) => SetAt(e.Position);

    public void OnDrag(PointerEvent e) => SetAt(e.Position);

    void SetAt(Vector2 screen)
    {
        UiSystem.Of(Runtime).EnsureLayout();
        var rect = GetComponent<RectTransform>()!.ScreenRect;
        if (rect.Width <= 0) return;
        float t = Math.Clamp((screen.X - rect.X) / rect.Width, 0f, 1f);
        Set((int)MathF.Round(t * GameSettings.MaxVolume));
    }

    /// <summary>Moves the volume by <paramref name="steps"/> key steps.</summary>
    public void Step(int steps) => Set(Value + steps * KeyStep);

    public void Set(int value)
    {
        value = Math.Clamp(value, 0, GameSettings.MaxVolume);
        if (value == Value && Runtime.Prefs.HasKey(Key)) return;
        Value = value;
        GameSettings.SetVolume(Runtime, Key, value);
        Show();
    }

    void Show()
    {
        float t = Value / (float)GameSettings.MaxVolume;
        if (Fill != null)
        {
            Fill.AnchorMax = new Vector2(t, 1);
            Fill.SizeDelta = new Vector2(-16, -16);
            Fill.AnchoredPosition = new Vector2(8, 0);
        }
        if (Knob != null) { Knob.AnchorMin = Knob.AnchorMax = new Vector2(t, 0.5f); }
        if (ValueText != null) ValueText.Text = Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        UiSystem.Of(Runtime).Invalidate();
    }

    /// <summary>A slider named <paramref name="name"/> for the setting <paramref name="key"/>, centred at <paramref name="position"/> under the top of <paramref name="parent"/>.</summary>
    public static VolumeSlider Build(Runtime r, Transform parent, string name, string key, Vector2 position, float width)
    {
        var go = SceneKit.Element(r, name, parent, new Vector2(0.5f, 1f), new Vector2(width - 110, 44), position + new Vector2(-55, 0), new Vector2(0.5f, 0.5f));
        SceneKit.Picture(r, go, "Sprites/power_bar_frame", Color.White, new Vector4(20, 20, 20, 20));
        // A button too, so that the keyboard focus and a gamepad reach it.
        go.AddComponent<Button>().PressedScale = 1f;
        var slider = go.AddComponent<VolumeSlider>();
        slider.Key = key;
        var fillObject = SceneKit.Stretch(r, "Fill", go.Transform, 8);
        SceneKit.Picture(r, fillObject, "Sprites/power_bar_fill").RaycastTarget = false;
        var fillRect = fillObject.GetComponent<RectTransform>()!;
        fillRect.AnchorMin = Vector2.Zero;
        fillRect.Pivot = new Vector2(0, 0.5f);
        slider.Fill = fillRect;
        var knobObject = SceneKit.Element(r, "Knob", go.Transform, new Vector2(1, 0.5f), new Vector2(70, 70), Vector2.Zero, new Vector2(0.5f, 0.5f));
        SceneKit.Picture(r, knobObject, "Sprites/button_round").RaycastTarget = false;
        slider.Knob = knobObject.GetComponent<RectTransform>();
        var value = SceneKit.Element(r, "Value", go.Transform, new Vector2(1, 0.5f), new Vector2(100, 70), new Vector2(90, 0), new Vector2(0.5f, 0.5f));
        slider.ValueText = SceneKit.Label<Text>(r, value, "100", 44, SceneKit.Ink, bold: true);
        slider.ValueText.RaycastTarget = false;
        return slider;
    }
}
