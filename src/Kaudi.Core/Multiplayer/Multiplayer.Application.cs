namespace Kaudi.Core.Multiplayer;

/// <summary>The application going to the background, coming back and quitting, as far as the match is concerned.</summary>
public sealed partial class Multiplayer
{
    /// <summary>The application was paused (true) or resumed (false): the Wi-Fi Direct link tells its layer while it is up.</summary>
    public void OnApplicationPause(bool pauseStatus) => mApp.WifiP2p.OnPauseStatusChanged(pauseStatus);

    /// <summary>The application quits: a Wi-Fi Direct link that is up lets its layer go and the match's timed sequences stop.</summary>
    public void OnApplicationQuit()
    {
        mApp.WifiP2p.OnApplicationQuit();
        mApp.Sequencer.StopAll(this);
    }
}
