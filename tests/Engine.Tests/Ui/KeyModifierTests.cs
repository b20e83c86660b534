/*
 * Checks that modifier changes are queued in order with key presses, so one frame can hold the
 * same key with different modifiers.
 */
namespace Carrom.Engine.Tests.Ui;

public class KeyModifierTests
{
    [Fact]
    public void Each_key_of_a_frame_remembers_the_modifiers_held_when_it_went_down()
    {
        var r = TestWorld.New();
        r.Input.QueueKey(Key.Z);
        r.Input.QueueModifiers(KeyModifiers.Control);
        r.Input.QueueKey(Key.Z);
        r.Input.QueueModifiers(KeyModifiers.Control | KeyModifiers.Shift);
        r.Input.QueueKey(Key.Y);
        r.Step();
        Assert.True(r.Input.GetKeyDown(Key.Z, KeyModifiers.None));
        Assert.True(r.Input.GetKeyDown(Key.Z, KeyModifiers.Control));
        // The match is exact and per press: Shift came after both Z presses, and below, asking for
        // Control alone doesn't find the Y pressed with Control and Shift.
        Assert.False(r.Input.GetKeyDown(Key.Z, KeyModifiers.Control | KeyModifiers.Shift));
        Assert.False(r.Input.GetKeyDown(Key.Y, KeyModifiers.Control));
        Assert.True(r.Input.GetKeyDown(Key.Y, KeyModifiers.Control | KeyModifiers.Shift));
        // Modifiers stay held across frames until changed; keys do not.
        r.Step();
        Assert.Equal(KeyModifiers.Control | KeyModifiers.Shift, r.Input.Modifiers);
        Assert.False(r.Input.GetKeyDown(Key.Y));
    }
}
