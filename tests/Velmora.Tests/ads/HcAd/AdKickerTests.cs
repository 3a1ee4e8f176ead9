/*
 * Checks on which calls an ad kicker really tries to show an interstitial. Each test builds an
 * isolated rig, puts a kicker in its world and reads the schedule through a helper that watches
 * the fake SDK's call list grow. The cases cover the default schedule, authored values, and a
 * scene whose manager is missing, appears later and is destroyed.
 */
using Orbisk.HcAd;
using Velmora.Platform.Logging;
using Velmora.Platform.Templates;
using static Velmora.Tests.ads.HcAd.HcAdRig;

namespace Velmora.Tests.ads.HcAd;

public sealed class AdKickerTests
{
    /// <summary>Which of <paramref name="calls"/> calls asked the SDK whether an interstitial was there to show.</summary>
    private static List<int> Attempts(HcAdRig rig, AdKicker kicker, int calls, Func<int, bool>? readyOnCall = null)
    {
        // Call numbers start at 1 and count from this invocation, not from the kicker's creation.
        var attempts = new List<int>();
        for (int call = 1; call <= calls; call++)
        {
            bool ready = readyOnCall?.Invoke(call) ?? true;
            if (ready) rig.Sdk.ReadyUnits.Add(Interstitial);
            else rig.Sdk.ReadyUnits.Remove(Interstitial);
            // Comparing counts rather than contents means loads recorded earlier need not be
            // cleared first.
            int before = rig.Sdk.Calls.Count;
            kicker.TryShowInterstitialAd();
            // Unready tries show nothing; they are told apart by the schedule of the ready ones.
            if (rig.Sdk.Calls.Count > before) attempts.Add(call);
        }

        return attempts;
    }

    [Fact]
    public void With_the_defaults_the_first_try_is_the_2nd_call_then_every_3rd_ready_or_not()
    {
        using var rig = new HcAdRig();
        rig.InitializedManager();
        var kicker = rig.World.CreateObject("Kicker").AddComponent<AdKicker>();

        Assert.Equal([2, 5, 8, 11], Attempts(rig, kicker, 12));

        // An empty try still uses up its turn.
        using var second = new HcAdRig();
        second.InitializedManager();
        var other = second.World.CreateObject("Kicker").AddComponent<AdKicker>();
        // Call 2 is the try that finds no ad. The next comes at 5, not 3, which shows that the
        // empty try restarted the count.
        Assert.Equal([5, 8], Attempts(second, other, 9, readyOnCall: call => call != 2));
    }

    /// <summary>
    /// The count rises with each call, and reaching the interval makes a try and starts again from
    /// zero. Interval 4 with count 3 tries on call 1, then needs four more calls and tries on 5.
    /// Interval 0 tries on each call.
    /// </summary>
    [Theory]
    [InlineData(1, 0, new[] { 1, 2, 3, 4 })]
    [InlineData(2, 0, new[] { 2, 4, 6 })]
    [InlineData(4, 3, new[] { 1, 5 })]
    [InlineData(0, 1, new[] { 1, 2, 3 })]
    public void Authored_interval_and_starting_count_set_the_schedule(int interval, int tryCount, int[] attempts)
    {
        using var rig = new HcAdRig();
        rig.InitializedManager();
        string json = $$"""{ "root": { "name": "Kicker", "components": [ { "type": "AdKicker", "fields": { "_interval": {{interval}}, "_tryCount": {{tryCount}} } } ] } }""";
        var kicker = ObjectTemplate.Parse(json, "kicker").Instantiate<AdKicker>(rig.World);

        // The last expected number is also how many calls are made, so each row must end on a try.
        Assert.Equal(attempts, Attempts(rig, kicker, attempts[^1]));
    }

    [Fact]
    public void Without_a_manager_in_the_scene_it_logs_and_keeps_its_count_until_one_appears()
    {
        using var rig = new HcAdRig();
        var kicker = rig.World.CreateObject("Kicker").AddComponent<AdKicker>();

        kicker.TryShowInterstitialAd();
        kicker.TryShowInterstitialAd();
        Assert.Equal(["AdManagerが見つかりません", "AdManagerが見つかりません"], rig.Device.Log.Messages(LogLevel.Error));

        // Found anywhere in the loaded scenes, nested or not.
        var holder = rig.World.CreateObject("Ads");
        rig.World.CreateObject("HcAdManager", holder.Transform).AddComponent<Orbisk.HcAd.AdManager>();
        rig.World.Step();
        rig.Sdk.Initialized(Orbisk.ConsentDialogState.DoesNotApply);
        // The same 2 and 5 as a fresh kicker: the two calls that found no manager did not move the
        // count.
        Assert.Equal([2, 5], Attempts(rig, kicker, 5));

        // A manager that has been destroyed is not one.
        rig.World.DestroyImmediate(holder);
        // The manager goes with its parent, while the kicker sits on its own object and can still
        // be called. The third error joins the two logged at the start.
        kicker.TryShowInterstitialAd();
        Assert.Equal(3, rig.Device.Log.Messages(LogLevel.Error).Count());
    }
}
