using System.Collections;
using Carrom.Engine;

namespace QorvinPlugin.Ui.Dialogs;

/// <summary>
/// The parental gate: a question whose answer is a short string of digits, an on-screen keypad
/// and a callback told whether the typed digits equal the answer. Once as many characters as the
/// answer has are typed, the gate waits a second and decides; a key typed in that second counts.
/// The first decision (pass, fail or leaving) is the only one reported.
/// </summary>
public sealed class ParentalGate : Component, IModalDialog
{
    public TextGraphic? answerText;
    public TextGraphic? questionText;
    public string answer = "";
    public string question = "";
    public TextGraphic? message;
    public string typed = "";
    public Action<bool>? handler;

    /// <summary>The manager whose analytics hear the decision; set by the opener.</summary>
    internal PluginManager? plugin;
    bool decided;

    public const float DecisionDelay = 1f;

    public bool Decided => decided;

    public void SetAnswerText(TextGraphic text)
    {
        answerText = text;
        UpdateText();
    }

    public void SetQuestionText(TextGraphic text)
    {
        questionText = text;
        text.Text = question;
    }

    public void UpdateText()
    {
        if (answerText != null && IsAlive(answerText)) answerText.Text = typed;
    }

    public void SetMessageText(string msg)
    {
        if (message != null) message.Text = msg;
    }

    public void ButtonPressed(string num)
    {
        if (decided) return;
        typed += num;
        UpdateText();
        if (typed.Length >= answer.Length) StartRoutine(DelayedHandle());
    }

    public IEnumerator DelayedHandle()
    {
        yield return new WaitSeconds(DecisionDelay);
        bool pass = string.Equals(typed, answer, StringComparison.Ordinal);
        Decide(pass, pass ? "Pass" : "Fail");
    }

    public void Exit() => Decide(false, "Canceled");

    void Decide(bool result, string feedback)
    {
        // Two waits can end in the same frame, or Exit can come during a wait: only the first counts.
        if (decided) return;
        decided = true;
        handler?.Invoke(result);
        Runtime.Destroy(GameObject);
        (plugin ?? PluginState.Of(Runtime).Manager)?.analytics.LogEvent("Parental_Gate", new[] { "Feedback", feedback });
    }

    protected override void Update()
    {
        if (!decided && Runtime.Input.GetKeyDown(Key.Escape) && Runtime.FindFirst<NativeDialog>() == null) Exit();
    }
}

/// <summary>Marks the text that shows the gate's question; hands it to the gate when it starts.</summary>
public sealed class QuestionText : Component
{
    protected override void Start()
    {
        var gate = GetComponentInParent<ParentalGate>();
        var text = GetComponent<TextGraphic>();
        if (gate != null && text != null) gate.SetQuestionText(text);
    }
}

/// <summary>Marks the text that shows what has been typed; hands it to the gate when it starts.</summary>
public sealed class AnswerText : Component
{
    protected override void Start()
    {
        var gate = GetComponentInParent<ParentalGate>();
        var text = GetComponent<TextGraphic>();
        if (gate != null && text != null) gate.SetAnswerText(text);
    }
}

/// <summary>A keypad key: it types the name of its own object.</summary>
public sealed class PGButton : Component
{
    public ParentalGate? parentalGate;

    protected override void Start() => parentalGate = GetComponentInParent<ParentalGate>();

    public void Pressed() => (parentalGate ?? GetComponentInParent<ParentalGate>())?.ButtonPressed(GameObject.Name);
}
