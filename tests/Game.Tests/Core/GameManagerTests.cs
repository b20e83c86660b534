/*
 * Checks the level name, the slow-body threshold, the volume cap and the start step of GameManager
 * through a small subclass placed on a live object. The level number and the shot flag are static,
 * so they outlive a host and a test sets the one it depends on.
 */
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Tests;

public class GameManagerTests
{
    /// <summary>
    /// Opens up inherited members to the tests and replaces Init with a counter, so repeated calls
    /// can be seen.
    /// </summary>
    sealed class Probe : GameManager
    {
        public bool Slowed(Rigidbody2D b) => CheckRigidBodySlowingDown(b);
        public void Play(float v) => PlayAudio(v);
        public AudioClip? Clip => clip;
        public int Inits;
        public override void Init() => Inits++;
    }

    [Theory]
    [InlineData(12, "Level12")]
    [InlineData(0, "Level0")]
    public void LevelName_is_level_and_the_digits(int n, string expected)
    {
        using var runtime = new Runtime(new RuntimeOptions { LogToConsole = false });
        GameManager.levelNumber = n;
        Assert.Equal(expected, GameManager.LevelName);
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.49f, true)]
    [InlineData(0.51f, false)]
    public void A_body_at_exactly_the_threshold_counts_as_slowed_down(float speed, bool slowed)
    {
        using var host = new GameHost();
        var go = host.Runtime.Create("Probe");
        var body = go.AddComponent<Rigidbody2D>();
        var probe = go.AddComponent<Probe>();
        body.Velocity = new Vector2(0, speed);
        // The limit of 0.5 is inclusive: 0.5 and 0.49 count as slowed, 0.51 does not.
        Assert.Equal(slowed, probe.Slowed(body));
    }

    [Theory]
    [InlineData(2.5f, 1f)]
    [InlineData(0.3f, 0.3f)]
    public void PlayAudio_caps_the_volume_at_one(float asked, float played)
    {
        using var host = new GameHost();
        var go = host.Runtime.Create("Probe");
        var src = go.AddComponent<AudioSource>();
        src.Clip = new AudioClip("knock", Array.Empty<byte>(), 44100, 1, 441);
        var probe = go.AddComponent<Probe>();
        host.Step();
        probe.Play(asked);
        Assert.Equal(played, src.LastVolume, 4);
    }

    [Fact]
    public void The_start_step_reports_the_scene_clears_the_shot_flag_and_calls_init_once()
    {
        using var host = new GameHost();
        GameManager.CoinMovedFlag = true;
        var go = host.Runtime.Create("Probe");
        var probe = go.AddComponent<Probe>();
        // 9 is a marker: the 0 read later can come only from a write made during the steps.
        HomeSceneScript.Instance!.sceneNumber = 9;
        // Three steps rather than one, so that an Init repeated on later frames would push the
        // count above 1.
        host.Step(3);
        Assert.Equal(0, HomeSceneScript.Instance.sceneNumber);
        Assert.False(GameManager.CoinMovedFlag);
        Assert.Equal(1, probe.Inits);
        Assert.Null(probe.Clip);
    }
}
