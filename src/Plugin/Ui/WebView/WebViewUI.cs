using Carrom.Engine;

namespace QorvinPlugin.Ui.WebView;

/// <summary>
/// A full-screen cyan panel on the scene's "Canvas" that can stand behind the browser. A close
/// asked for is carried out on the next frame, which then raises <see cref="webViewClosed"/> once.
/// </summary>
public sealed class WebViewUI : Component
{
    public Canvas? canvas;
    public GameObject? webPanel;
    public bool webViewClose;
    Action<bool>? closedHandlers;

    public event Action<bool> webViewClosed
    {
        add => EventList.Add(ref closedHandlers, value);
        remove => EventList.Remove(ref closedHandlers, value);
    }

    protected override void Awake() => CreatePanel();

    public void CreatePanel()
    {
        canvas = Runtime.Find("Canvas")?.GetComponent<Canvas>();
        webPanel = Runtime.Create("WebPanel", canvas?.Transform);
        webPanel.Layer = 5;
        webPanel.AddComponent<RectTransform>().Stretch();
        webPanel.AddComponent<Image>().Color = new Color(0, 1, 1, 1);
        webPanel.SetActive(false);
    }

    public void OpenWebView() => webPanel?.SetActive(true);

    public void CloseWebView() => webViewClose = true;

    protected override void Update()
    {
        if (!webViewClose) return;
        webPanel?.SetActive(false);
        webViewClose = false;
        Volatile.Read(ref closedHandlers)?.Invoke(true);
    }
}
