using Velmora.Platform.Core;

namespace Velmora.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        int frames = 120;
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out var n)) frames = n;
        }

        var world = new World(new FixedStepClock());
        world.StepFrames(frames);
        return 0;
    }
}
