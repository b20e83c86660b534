using Carrom.Engine;
using Carrom.Engine.Json;

namespace Carrom.Game.Menus;

/// <summary>A level button: on its first frame it reads its number from its label and lights one star image per star earned.</summary>
public sealed class LevelButtonScript : Component
{
    public Image[] starImages = Array.Empty<Image>();
    public Sprite? selectedStar;
    public Sprite? unSelectedStar;
    public string StarCount = "StarCount";
    string levelNumber = "";

    protected override void Start()
    {
        levelNumber = GetComponentInChildren<RichText>(includeInactive: true)?.Text ?? "";
        int count = -1;
        var home = HomeSceneScript.Instance;
        if (home != null)
        {
            int score = 0;
            if (home.scoreArray["Level" + levelNumber] is JsonObject level && level["score"] is { } s)
            {
                try { score = s.AsInt(); }
                catch (InvalidCastException) { score = 0; }
            }
            count = score - 1;
        }
        SetStars(count);
    }

    /// <summary>Star images 0 … count show as earned, the rest as not earned.</summary>
    public void SetStars(int count)
    {
        for (int i = 0; i < starImages.Length; i++)
            starImages[i].Sprite = i <= count ? selectedStar : unSelectedStar;
    }

    public void SetStarsPref(int count) => Runtime.Prefs.SetInt(StarCount + levelNumber, count);
}
