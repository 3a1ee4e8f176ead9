using R3;
using Velmora.Platform.Logging;

namespace Velmora.Platform.Reactive;

/// <summary>Routes exceptions that R3 subscribers leave unhandled to the log as exception lines instead of the console.</summary>
public static class ReactiveErrors
{
    private static int installed;

    public static void Install()
    {
        if (Interlocked.Exchange(ref installed, 1) == 1) return;
        ObservableSystem.RegisterUnhandledExceptionHandler(static e => Log.Exception("event stream", e));
    }
}
