using System.Text;
using Velmora.Platform.Logging;

namespace Orbisk;

/// <summary>The user properties the game set last; the pairs are read when they are sent, and sent once.</summary>
public sealed class UserProperty
{
    private readonly IEnumerable<KeyValuePair<string, string>> pairs;

    public UserProperty(IEnumerable<KeyValuePair<string, string>> pairs) => this.pairs = pairs;

    public bool Sent { get; private set; }

    public void Send(ICloudClient client)
    {
        if (Sent) return;
        var text = new StringBuilder("CloudWrapper: user properties\n");
        bool any = false;
        foreach (var (key, value) in pairs)
        {
            client.SetUserProperty(key, value);
            text.AppendFormat(System.Globalization.CultureInfo.InvariantCulture, "\t{0} = {1}\n", key, value);
            any = true;
        }

        Sent = true;
        if (any) Log.Info(text.ToString());
    }
}
