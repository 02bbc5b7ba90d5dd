namespace Kaudi.Links.Plugins;

/// <summary>
/// The Bluetooth adapter a computer does not have, in its place: on or off (turning on and off in
/// between), its scan mode (connectable; discoverable for a requested time, then connectable again),
/// the devices paired with it (every device it connected with in this run) and the location
/// permission. It outlives the plug-in objects that use it, as an adapter outlives an app's use of it.
/// Changes are reported on thread-pool threads.
/// </summary>
public sealed class SimulatedBluetoothAdapter
{
    public const int STATE_OFF = 10;
    public const int STATE_TURNING_ON = 11;
    public const int STATE_ON = 12;
    public const int STATE_TURNING_OFF = 13;
    public const int SCAN_MODE_NONE = 20;
    public const int SCAN_MODE_CONNECTABLE = 21;
    public const int SCAN_MODE_CONNECTABLE_DISCOVERABLE = 23;

    private static readonly TimeSpan STEP = TimeSpan.FromMilliseconds(50);

    private readonly Lock mLock = new();
    private readonly List<(string Address, string Name)> mPaired = [];
    private int mState;
    private int mScanMode;
    private int mVisibility;

    public SimulatedBluetoothAdapter(bool on = true)
    {
        mState = on ? STATE_ON : STATE_OFF;
        mScanMode = on ? SCAN_MODE_CONNECTABLE : SCAN_MODE_NONE;
    }

    /// <summary>The state and the one before it.</summary>
    public event Action<int, int>? StateChanged;

    /// <summary>The scan mode and the one before it.</summary>
    public event Action<int, int>? ScanModeChanged;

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

    public int ScanMode
    {
        get
        {
            lock (mLock)
            {
                return mScanMode;
            }
        }
    }

    public bool LocationPermissionGranted { get; set; }

    /// <summary>The user agrees to switch the adapter on.</summary>
    public void RequestEnable()
    {
        if (State == STATE_OFF)
        {
            _ = Task.Run(() => Switch(STATE_TURNING_ON, STATE_ON, SCAN_MODE_CONNECTABLE));
        }
    }

    /// <summary>The user switches the adapter off (from outside the game).</summary>
    public void SwitchOff()
    {
        if (State == STATE_ON)
        {
            _ = Task.Run(() => Switch(STATE_TURNING_OFF, STATE_OFF, SCAN_MODE_NONE));
        }
    }

    /// <summary>The user agrees to make the device visible for the given time.</summary>
    public void RequestDiscoverable(int seconds)
    {
        int visibility;
        lock (mLock)
        {
            if (mState != STATE_ON)
            {
                return;
            }

            visibility = ++mVisibility;
        }

        _ = Task.Run(async () =>
        {
            SetScanMode(SCAN_MODE_CONNECTABLE_DISCOVERABLE);
            await Task.Delay(TimeSpan.FromSeconds(seconds)).ConfigureAwait(false);
            lock (mLock)
            {
                if (visibility != mVisibility || mScanMode != SCAN_MODE_CONNECTABLE_DISCOVERABLE)
                {
                    return;
                }
            }

            SetScanMode(SCAN_MODE_CONNECTABLE);
        });
    }

    public IReadOnlyList<(string Address, string Name)> PairedDevices
    {
        get
        {
            lock (mLock)
            {
                return [.. mPaired];
            }
        }
    }

    /// <summary>Remembers a device connected with; a known address takes the new name.</summary>
    public void Pair(string address, string name)
    {
        lock (mLock)
        {
            var index = mPaired.FindIndex(p => p.Address == address);
            if (index >= 0)
            {
                mPaired[index] = (address, name);
            }
            else
            {
                mPaired.Add((address, name));
            }
        }
    }

    private async Task Switch(int between, int end, int scanMode)
    {
        SetState(between);
        await Task.Delay(STEP).ConfigureAwait(false);
        SetState(end);
        lock (mLock)
        {
            mVisibility++;
        }

        SetScanMode(scanMode);
    }

    private void SetState(int state)
    {
        int previous;
        lock (mLock)
        {
            previous = mState;
            mState = state;
        }

        StateChanged?.Invoke(state, previous);
    }

    private void SetScanMode(int scanMode)
    {
        int previous;
        lock (mLock)
        {
            previous = mScanMode;
            if (previous == scanMode)
            {
                return;
            }

            mScanMode = scanMode;
        }

        ScanModeChanged?.Invoke(scanMode, previous);
    }
}
