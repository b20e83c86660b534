/*
 * Holds the plugin manager it is built with; the internal constructor keeps creation inside the
 * assembly.
 */
namespace QorvinPlugin;

/// <summary>The plugin's dialog front.</summary>
public sealed class UIManager
{
    readonly PluginManager manager;

    internal UIManager(PluginManager manager) => this.manager = manager;

    public void showParentalDialog(int num1, int num2, Action<bool> handler) { }
}
