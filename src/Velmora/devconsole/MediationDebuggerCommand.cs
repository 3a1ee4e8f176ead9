/*
 * Passes the request on to the ad manager of the running core services; arguments are ignored.
 */
using Velmora;
using Velmora.Platform.Logging;

namespace Orbisk.CommandDebug;

/// <summary>Opens the ad mediation's own debugging screen.</summary>
public sealed class MediationDebuggerCommand : Command
{
    public override string name => "mediation";

    public override string shortDescription => "mediation: Mediation Debuggerを起動";

    public override void Execute(string[] args)
    {
        // Null without core services or without an ad manager; both end in the warning, which is
        // only logged, not shown in the keyboard.
        var ads = CoreServices.Instance?.AdManager;
        if (ads == null)
        {
            Log.Warning("mediation: no ad front to open the mediation debugger of");
            return;
        }

        ads.ShowMediationDebugger();
    }
}
