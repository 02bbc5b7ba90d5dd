using Kaudi.Cli.Options;
using Kaudi.Core;
using Kaudi.Engine.Platform;

namespace Kaudi.Cli.Simulation;

/// <summary>
/// The app one thread plays its games on: built for the first game, then cleared for each next one
/// (<see cref="KaudiApp.ClearForNextGame"/>) with its random numbers started again from the game's
/// seed, so every game plays exactly as it would on a new app.
/// </summary>
public sealed class GameTable
{
    private KaudiApp? mApp;
    private SeededRandom? mRandom;

    /// <summary>The app with the game of <paramref name="variant"/> set up for <paramref name="seed"/>, not started yet.</summary>
    public KaudiApp Prepare(int variant, int seed, int? players, CustomGameFile? custom)
    {
        if (mApp is null || mRandom is null)
        {
            mRandom = new SeededRandom(seed);
            mApp = GamePreparation.Create(mRandom);
        }
        else
        {
            mApp.ClearForNextGame();
            mRandom.Reseed(seed);
        }

        GamePreparation.SetUp(mApp, variant, players, custom);
        return mApp;
    }
}
