using Carrom.Engine;
using Carrom.Game;

namespace Carrom.App;

public static class Program
{
    public static int Main(string[] args)
    {
        using var runtime = new Runtime();
        GameSetup.Register(runtime);
        runtime.LoadSceneNow(0);
        runtime.Step(60);
        return 0;
    }
}
