using Carrom.Engine;
using QorvinPlugin;

namespace Carrom.Game.Core;

/// <summary>The title screen's play button: reacts as soon as the pointer goes down on it.</summary>
public sealed class PlayButton : Component, IPointerDownHandler
{
    public void OnPointerDown(PointerEvent e)
    {
        PluginManager.Instance?.analytics.LogEvent("Game Started");
        GetComponent<AudioSource>()?.Play();
        Runtime.LoadScene(1);
    }
}
