using Carrom.Engine;

namespace QorvinPlugin;

/// <summary>
/// The plugin's resources, on the plugin manager's object: the localisation table and the
/// templates of the plugin's dialogs (children of this object, switched off when it is created).
/// </summary>
public sealed class PluginResources : Component
{
    public TextAsset? Localization;
    public GameObject? RateUsDialog;
    public GameObject? ParentalGate;
    public GameObject? Feedback;
    public GameObject? RateUsStar;

    protected override void Awake()
    {
        RateUsDialog?.SetActive(false);
        ParentalGate?.SetActive(false);
        Feedback?.SetActive(false);
        RateUsStar?.SetActive(false);
    }

    /// <summary>The child found by a name or a slash path of names below this object, or null.</summary>
    public GameObject? GetSceneObject(string objectName) => Transform.Find(objectName)?.GameObject;

    /// <summary>The component of type T on that child; null when the child is missing or has none.</summary>
    public T? GetComponent<T>(string objectName) where T : class => GetSceneObject(objectName)?.GetComponent<T>();
}
