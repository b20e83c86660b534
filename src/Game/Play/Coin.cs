using System.Collections;
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Play;

/// <summary>
/// The piece that must come to rest on the target. Once it has moved (squared speed above 0.2) and
/// slowed to a speed of 0.2 or less, it is stopped and judged: inner ring 3 stars "Awesome",
/// middle 2 "Great", outer 1 "Good", else the level restarts at once. A result is recorded when it
/// beats the level's stored score, and the popup shows 3 s later with its stars lit 0.5 s apart.
/// </summary>
public sealed class Coin : PlayPiece
{
    public const float PopUpDelay = 3f;
    public const float StarInterval = 0.5f;

    Rigidbody2D? coinRigidBody;

    /// <summary>The popup's word label (template data).</summary>
    public TextGraphic? appreciationtext;

    /// <summary>The popup's stars in display order (template data).</summary>
    public Image[] starimages = Array.Empty<Image>();

    AudioSource? popUpAudio;
    // The target's ring colliders, in the order of Rings.All (innermost first).
    CircleCollider2D?[] ringColliders = Array.Empty<CircleCollider2D?>();
    bool goal;
    int thisLevelScore;
    Transform? PopUp;

    /// <summary>Stars of the last judgement (−1 before it), for the playtest mode and tests.</summary>
    public int LastStars { get; private set; } = -1;

    public bool Judged => goal;

    protected override void SetUp()
    {
        slowingDownSpeed = 0.2f;
        coinRigidBody = GetComponent<Rigidbody2D>();
        PopUp = Transform.Find("PopUp");
        popUpAudio = PopUp?.GameObject.GetComponent<AudioSource>();
        SetPopUp(false);
        if (!HeldByEditor) thisLevelScore = HomeSceneScript.Instance?.GetLevelScore(levelNumber) ?? 0;
    }

    protected override void OnBegin()
    {
        goal = false;
        // Without a target the level still plays: every shot ends outside the rings, with no star.
        var target = Runtime.FindFirst<Target>();
        if (target == null)
        {
            ringColliders = Array.Empty<CircleCollider2D?>();
            Runtime.Log.Error("The level has no target; every shot ends with no star.");
            return;
        }
        ringColliders = Rings.CollidersOf(target);
    }

    protected override void UpdateObject()
    {
        if (coinRigidBody == null || !Running) return;
        float s = coinRigidBody.Velocity.LengthSquared();
        if (s > 0.2f)
        {
            coinMoved = true;
            vol = s * 0.005f;
        }
        if (coinMoved) JudgeWhenAtRest();
    }

    bool CheckCoinSlowingDown() => coinRigidBody != null && CheckRigidBodySlowingDown(coinRigidBody) && coinMoved && !goal;

    void JudgeWhenAtRest()
    {
        if (CheckCoinSlowingDown())
        {
            coinRigidBody!.Velocity = Vector2.Zero;
            var judgement = Rings.Judge(ringColliders, Transform.Position.XY());
            int stars = judgement.Stars;
            LastStars = stars;
            PlayHitAnim(judgement.Collider);
            if (HeldByEditor)
            {
                // The editor's test shot: the result goes to the editor; no score, popup or restart,
                // and the shot flag goes so the test striker comes back for the next shot.
                LevelCreate.Of(Runtime)?.ReportTestShot(judgement);
                coinMoved = false;
                return;
            }
            Community.CommunityPlay.Judged(Runtime, stars, this);
            // A pack's level is played for fun: it is never scored.
            if (stars > thisLevelScore && !PackPlay.IsPlaying(Runtime)) HomeSceneScript.Instance?.RecordResult(levelNumber, stars, thisLevelScore);
            // The daily puzzle keeps its own records, apart from the levels' scores and the stars total.
            if (stars >= 1 && GameState.Of(Runtime).DailyDay is { } day) DailyPuzzle.Record(Runtime.Prefs, day, stars, DailyClock.Of(Runtime).Today);
            if (stars >= 1)
            {
                // The shot is over: the coin stops turning too, and a striker that has slowed down
                // as much stops with it, rather than both creeping on by fractions of a pixel under
                // the result for as long as it is up.
                coinRigidBody.AngularVelocity = 0f;
                if (Runtime.FindFirst<Striker>()?.GetComponent<Rigidbody2D>() is { } striker && CheckRigidBodySlowingDown(striker))
                {
                    striker.Velocity = Vector2.Zero;
                    striker.AngularVelocity = 0f;
                }
                // The ring's word and the popup are for the eye; a game nobody watches ends the shot here.
                if (!State.ResultsUnseen) StartRoutine(SetPopUpValues(stars, judgement.Word));
                goal = true;
                return;
            }
        }
        if (CheckCoinSlowingDown()) Striker.Restart(Runtime, Striker.MissedWord);
    }

    void PlayHitAnim(CircleCollider2D? ring)
    {
        if (ring == null) return;
        if (!HeldByEditor) ring.GameObject.GetComponentInParent<Target>()?.PlayTargetAudio();
        ring.GameObject.GetComponent<Animator>()?.Play("anim0");
    }

    void SetPopUp(bool flag) => PopUp?.GameObject.SetActive(flag);

    IEnumerator SetPopUpValues(int count, string str)
    {
        var color = starimages.Length > 0 ? starimages[0].Color.WithAlpha(1f) : Color.White;
        // The ring's word shows at once; the popup follows after the wait, or at the player's first
        // press or key after the judging frame.
        ShortMessage.Show(Runtime, str, PopUpDelay, blockPointer: false).GameObject.Name = RingWordName;
        int frames = (int)MathF.Round(PopUpDelay / Runtime.Time.DeltaTime);
        for (int i = 0; i < frames; i++)
        {
            yield return null;
            if (Runtime.Input.LastPressThisFrame != null || Runtime.Input.KeysThisFrame.Count > 0) break;
        }
        if (Runtime.Find(RingWordName) is { } word) Runtime.Destroy(word);
        SetPopUp(true);
        // A community level shows its stars as a shipped level does (they are kept apart); Next goes back to its list.
        // A bonus pack's level earns no stars; the daily puzzle (played as a pack's level) does, in its own records.
        bool community = Community.CommunityPlay.IsPlaying(Runtime);
        bool pack = PackPlay.IsPlaying(Runtime) && !community && GameState.Of(Runtime).DailyDay == null;
        ShowDailyLine();
        if (appreciationtext != null) GameTexts.Show(appreciationtext, pack ? "bonus_done" : GameTexts.WordId(str));
        var panel = PopUp?.Find("PopUpCanvas/Panel")?.GameObject;
        if (panel != null)
        {
            Feel.EaseIn(panel);
            if (pack) ShowAsBonus(panel);
            if (community) panel.Transform.Find("LevelsButton")?.GameObject.SetActive(false);
        }
        if (PopUp != null) Feel.Play(Runtime, PopUp.GameObject, "popup", 0.8f);
        // The focus rests where the player most likely goes: on to the next level after three stars,
        // another try after fewer.
        var focusOn = PopUp?.Find("PopUpCanvas/Panel/" + (count >= Rings.All[0].Stars || pack ? "NextButton" : "ReplayButton"))?.GameObject.GetComponent<Button>();
        if (focusOn != null) KeyboardFocus.Of(Runtime)?.Offer(focusOn);
        // A bonus level earns no stars: the popup says it is done, in its own words.
        if (pack) yield break;
        for (int i = 0; i < starimages.Length; i++)
        {
            if (i >= count) continue;
            yield return new WaitSeconds(StarInterval);
            // The popup closed (Next, Replay): its stars and sounds stop with it.
            if (PopUp == null || !PopUp.GameObject.ActiveSelf) yield break;
            // Each star rings a step higher than the one before.
            var clip = Runtime.Resources.LoadClip("Sounds/star" + (i + 1));
            if (i == 0 || clip == null) popUpAudio?.Play();
            else popUpAudio?.PlayOneShot(clip);
            starimages[i].Color = color;
        }
        if (PopUp != null) Feel.Play(Runtime, PopUp.GameObject, "win", 0.9f);
        if (count >= Rings.All[0].Stars && panel != null) Feel.Burst(Runtime, panel.Transform);
        // A player who has moved on already (Next, Replay) is not stopped by the rating question.
        if (PopUp != null && PopUp.GameObject.ActiveSelf) RateUsPrompt.AfterWin(Runtime);
        Community.CommunityPlay.AfterPopup(Runtime);
    }

    /// <summary>The popup of a bonus level: no stars, and Next names what it leads to.</summary>
    void ShowAsBonus(GameObject panel)
    {
        for (int i = 1; i <= starimages.Length; i++) panel.Transform.Find("StarSlot" + i)?.GameObject.SetActive(false);
        bool more = PackPlay.HasNext(Runtime);
        if (panel.Transform.Find("NextButton/Label")?.GameObject.GetComponent<TextGraphic>() is { } next)
            GameTexts.Show(next, more ? "bonus_next" : "bonus_menu");
        panel.Transform.Find("LevelsButton")?.GameObject.SetActive(false);
        var line = SceneKit.Element(Runtime, "BonusLine", panel.Transform, new Vector2(0.5f, 0.6f), new Vector2(800, 200), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var text = SceneKit.Label<Text>(Runtime, line, "", 54, SceneKit.Ink, bold: true);
        text.RaycastTarget = false;
        GameTexts.Show(text, more ? "bonus_more" : "bonus_played_all");
    }

    /// <summary>On a daily puzzle, the popup's line under the stars: the day's best and the streak.</summary>
    void ShowDailyLine()
    {
        var line = PopUp?.GameObject.GetComponentInChildren<DailyResultLine>(includeInactive: true);
        if (line == null) return;
        var state = GameState.Of(Runtime);
        line.GameObject.SetActive(state.DailyDay != null);
        if (state.DailyDay is not { } day || line.GameObject.GetComponent<TextGraphic>() is not { } text) return;
        var today = DailyClock.Of(Runtime).Today;
        GameTexts.Show(text, "daily_result", DailyPuzzle.BestOf(Runtime.Prefs, day).ToString(System.Globalization.CultureInfo.InvariantCulture),
            DailyPuzzle.StreakOn(Runtime.Prefs, today).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void PlayAgain()
    {
        SetPopUp(false);
        Runtime.LoadScene(PlayScene.Index);
    }

    public void NextLevel()
    {
        SetPopUp(false);
        if (PackPlay.IsPlaying(Runtime))
        {
            // The pack's next level, else back to the menu the bonus was started from.
            if (PackPlay.PlayNext(Runtime)) return;
            PackPlay.Stop(Runtime);
            Runtime.LoadScene(MainMenuScene.Index);
            return;
        }
        if (levelNumber + 1 > noOfLevel)
        {
            // After the last level: the summary when every level has a star, else what is left.
            Ending.AfterLastLevel(Runtime, noOfLevel);
            return;
        }
        levelNumber += 1;
        Runtime.LoadScene(PlayScene.Index);
    }

    const string RingWordName = "RingWord";

    public void LoadScene(int i) => Runtime.LoadScene(i);

    protected override void OnCollisionEnter(Collision2D collision)
    {
        if (collision.GameObject.CompareTag("Striker"))
            PlayAudio(collision.GameObject.GetComponent<GameManager>()?.vol ?? 0f);
    }
}
