using System.Globalization;
using Velmora;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Logging;

namespace Orbisk.CommandDebug;

/// <summary>Number reading and the dropper lookup shared by the commands that tune the dropper while playing.</summary>
internal static class DropperCommands
{
    public static bool TryParse(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, Device.Current.Culture, out value);

    public static string Format(float value) => value.ToString("G7", Device.Current.Culture);

    /// <summary>The active dropper of the loaded scenes, or none (logged).</summary>
    public static Dropper? Find(CommandManager? manager, string command)
    {
        if (manager != null)
        {
            foreach (var root in manager.World.AllRootObjects())
            {
                if (!root.ActiveInHierarchy) continue;
                var dropper = root.GetComponentInChildren<Dropper>();
                if (dropper != null) return dropper;
            }
        }

        Log.Warning($"{command}: there is no dropper in the scene");
        return null;
    }
}
