/*
 * Forwards level, ad and test-group reports to the cloud wrapper and keeps no state of its own
 * beyond that reference. The wrapper holds events in its queue until analytics has started and
 * user properties are set, so nothing is sent before UserInfo or another SetUserProperty call.
 * Events added once initialisation has ended without analytics becoming ready are dropped.
 */
using System.Globalization;
using Orbisk;
using Velmora.Platform.Logging;

namespace Velmora;

/// <summary>The game's analytics front: turns game happenings into events of the cloud wrapper, which queues and sends them.</summary>
public sealed class AnalyticsManager
{
    private readonly CloudWrapper cloud;

    public AnalyticsManager(CloudWrapper cloud) => this.cloud = cloud;

    /// <summary>Level end; <paramref name="completionTime"/> in seconds goes out as whole milliseconds.</summary>
    public void SendLevelCompleteData(string levelName, int levelIndex, float completionTime, int moveCount)
    {
        // The cast drops any fraction of a millisecond: 2.5 s goes out as 2500. The log line below
        // keeps the time in seconds.
        int milliseconds = (int)(completionTime * 1000f);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Analytics {0}: level={1} index={2} complete_time={3} move_count={4}",
            AnalyticsNames.EventLevelEnd, levelName, levelIndex, completionTime, moveCount));
        cloud.AddEvent(EventType.LevelEnd,
            new Param(Param.Type.LevelName, levelName),
            new Param(Param.Type.Index, levelIndex),
            new Param("complete_time", milliseconds),
            new Param("move_count", moveCount));
    }

    public void OnAdStart(string placement) => cloud.AddEvent("ad_start", new Param("placement", placement));

    public void OnAdComplete(string placement) => cloud.AddEvent("ad_complete", new Param("placement", placement));

    /// <summary>
    /// Replaces the whole property set, then tries to flush the events waiting for it.
    /// </summary>
    public void UserInfo(string testGroup1, string testGroup2, string testGroup3, string testGroup4, string testGroup5) =>
        cloud.SetUserProperty(
        [
            new("test_group_1", testGroup1),
            new("test_group_2", testGroup2),
            new("test_group_3", testGroup3),
            new("test_group_4", testGroup4),
            new("test_group_5", testGroup5),
        ]);
}
