namespace Kaudi.Links.Plugins;

/// <summary>
/// The Wi-Fi radio a Wi-Fi Direct layer would switch, in its place: enabled or disabled, with the
/// enabling and disabling states between, and a restart that goes through all four. It outlives the
/// plug-in objects that use it. Changes are reported on thread-pool threads.
/// </summary>
public sealed class SimulatedWifiRadio
{
    public const int WIFI_STATE_DISABLING = 0;
    public const int WIFI_STATE_DISABLED = 1;
    public const int WIFI_STATE_ENABLING = 2;
    public const int WIFI_STATE_ENABLED = 3;

    private static readonly TimeSpan STEP = TimeSpan.FromMilliseconds(50);

    private readonly Lock mLock = new();
    private int mState;

    public SimulatedWifiRadio(bool on = true)
    {
        mState = on ? WIFI_STATE_ENABLED : WIFI_STATE_DISABLED;
    }

    /// <summary>The state and the one before it.</summary>
    public event Action<int, int>? StateChanged;

    public int State
    {
        get
        {
            lock (mLock)
            {
                return mState;
            }
        }
    }

    public void Enable()
    {
        if (State == WIFI_STATE_DISABLED)
        {
            _ = Task.Run(() => Steps(WIFI_STATE_ENABLING, WIFI_STATE_ENABLED));
        }
    }

    /// <summary>The user switches Wi-Fi off (from outside the game).</summary>
    public void SwitchOff()
    {
        if (State == WIFI_STATE_ENABLED)
        {
            _ = Task.Run(() => Steps(WIFI_STATE_DISABLING, WIFI_STATE_DISABLED));
        }
    }

    public void Restart() =>
        _ = Task.Run(() => Steps(WIFI_STATE_DISABLING, WIFI_STATE_DISABLED, WIFI_STATE_ENABLING, WIFI_STATE_ENABLED));

    private async Task Steps(params int[] states)
    {
        foreach (var state in states)
        {
            int previous;
            lock (mLock)
            {
                previous = mState;
                mState = state;
            }

            StateChanged?.Invoke(state, previous);
            await Task.Delay(STEP).ConfigureAwait(false);
        }
    }
}
