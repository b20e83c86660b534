using Carrom.Engine;

namespace Carrom.Game.Editor;

/// <summary>One placeable kind of object: its template and the name level entries and add buttons ask for it by.</summary>
public sealed class CarromObjectEntry
{
    public GameObject? CarromObject;
    public string CarromObjectName = "";

    public CarromObjectEntry() { }

    public CarromObjectEntry(GameObject template, string name)
    {
        CarromObject = template;
        CarromObjectName = name;
    }
}
