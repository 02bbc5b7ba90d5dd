using Kaudi.Contracts;
using Kaudi.Contracts.Services;
using Kaudi.Core;
using Kaudi.Core.Services;

namespace Kaudi.Links.Online;

/// <summary>
/// Achievements and leaderboard scores of the signed-in player, reported to the online service;
/// nothing is sent while signed out. A score is added on the service in one step, so two games
/// reported at once both count. When that fails, this account's last known score plus the points
/// is posted instead (the service takes it only if it lies within one game's points). Failures are
/// never shown; they are logged as analytics events under the game type's name.
/// </summary>
public sealed class OnlinePlayServices : IPlayServices
{
    private readonly KaudiApp mApp;
    private readonly SignalRRoomService mRooms;
    private readonly ServiceHttp mHttp;
    private readonly LeaderboardScores mScores;

    internal OnlinePlayServices(KaudiApp app, SignalRRoomService rooms, ServiceHttp http)
    {
        mApp = app;
        mRooms = rooms;
        mHttp = http;
        mScores = new LeaderboardScores(app.Prefs);
    }

    public void IncrementAchievement(string achievement, int steps)
    {
        if (!mRooms.IsAuthenticated)
        {
            return;
        }

        mHttp.Post<AchievementState>(ServicePaths.ACHIEVEMENTS + "/" + Uri.EscapeDataString(achievement) + "/increment", new StepsRequest(steps), state =>
        {
            if (state is null)
            {
                Failed("Achievements", steps == 1 ? "IncrementAchievement-failed" : "IncrementAchievement-steps-failed", steps == 1);
            }
        });
    }

    public void UnlockAchievement(string achievement)
    {
        if (!mRooms.IsAuthenticated)
        {
            return;
        }

        mHttp.Post<AchievementState>(ServicePaths.ACHIEVEMENTS + "/" + Uri.EscapeDataString(achievement) + "/unlock", null, state =>
        {
            if (state is null)
            {
                Failed("Achievements", "UnclockAchievement-failed", true);
            }
        });
    }

    public void IncrementLeaderboardScore(string leaderboard, int points)
    {
        if (!mRooms.IsAuthenticated)
        {
            return;
        }

        var account = mRooms.UserName;
        var path = ServicePaths.LEADERBOARDS + "/" + Uri.EscapeDataString(leaderboard);
        mHttp.Post<LeaderboardEntry>(path + "/increment", new ScoreRequest(points), entry =>
        {
            if (entry is not null)
            {
                mScores.Keep(leaderboard, account, entry.Score);
                return;
            }

            Failed("Leaderboard", "LoadScores-failed", true);
            PostScore(leaderboard, account, mScores.Last(leaderboard, account) + (long)points);
        });
    }

    /// <summary>Posts an absolute score and keeps it for the account, whatever the service answers.</summary>
    public void PostScore(string leaderboard, string account, long score)
    {
        mScores.Keep(leaderboard, account, score);
        mHttp.Post<LeaderboardEntry>(ServicePaths.LEADERBOARDS + "/" + Uri.EscapeDataString(leaderboard) + "/scores", new ScoreRequest(score), entry =>
        {
            if (entry is null)
            {
                Failed("Leaderboard", "PostScore-failed", true);
            }
        });
    }

    private void Failed(string action, string label, bool onlyWhileSignedIn)
    {
        if (!onlyWhileSignedIn || mRooms.IsAuthenticated)
        {
            mApp.Analytics.LogEvent(mApp.GameController.gameType.ToString(), action, label);
        }
    }
}
