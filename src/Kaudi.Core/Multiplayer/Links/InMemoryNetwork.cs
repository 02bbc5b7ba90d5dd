namespace Kaudi.Core.Multiplayer.Links;

/// <summary>
/// Devices of one process joined by in-memory links in virtual time: a host with one connection per
/// client, as the local links have. Each direction of a connection has its own seeded random source,
/// so a run repeats exactly for a seed. Deliveries and connection events reach a device by its app's
/// frame-loop queue.
/// </summary>
public sealed class InMemoryNetwork(int seed, LinkConditions conditions)
{
    private readonly Dictionary<string, InMemoryLink> mLinks = [];
    private readonly Dictionary<(string From, string To), Random> mRandoms = [];
    private readonly PriorityQueue<Delivery, (double Time, long Order)> mInFlight = new();
    private long mOrder;

    public double Now { get; private set; }

    public LinkConditions Conditions { get; set; } = conditions;

    /// <summary>Messages handed to the network.</summary>
    public int Sent { get; private set; }

    /// <summary>Messages the network lost.</summary>
    public int Dropped { get; private set; }

    /// <summary>Extra copies the network delivered.</summary>
    public int Duplicated { get; private set; }

    /// <summary>Messages that reached a device.</summary>
    public int Delivered { get; private set; }

    /// <summary>When the next message arrives; infinity with none on the way.</summary>
    public double NextDeliveryTime => mInFlight.TryPeek(out _, out var key) ? key.Time : double.PositiveInfinity;

    public IEnumerable<InMemoryLink> Links => mLinks.Values;

    /// <summary>Raised for every message as it reaches a device: sender, receiver, text.</summary>
    public event Action<string, string, string>? Delivering;

    /// <summary>A device joins under its address; it hosts or joins a host through its link.</summary>
    public InMemoryLink Join(KaudiApp app, string address, string name)
    {
        var link = new InMemoryLink(this, app, address, name);
        mLinks.Add(address, link);
        return link;
    }

    public InMemoryLink? Find(string address) => mLinks.GetValueOrDefault(address);

    /// <summary>Moves virtual time on; every message due by then is handed to its device's frame loop.</summary>
    public void AdvanceTo(double time)
    {
        while (mInFlight.TryPeek(out var delivery, out var key) && key.Time <= time)
        {
            mInFlight.Dequeue();
            Now = key.Time;
            if (delivery.To.IsConnectedTo(delivery.From))
            {
                Delivered++;
                Delivering?.Invoke(delivery.From, delivery.To.Address, delivery.Text);
                delivery.To.Receive(delivery.From, delivery.Text);
            }
        }

        Now = Math.Max(Now, time);
    }

    /// <summary>A device vanishes at once, as if switched off: every connection of it closes.</summary>
    public void Crash(string address)
    {
        if (mLinks.TryGetValue(address, out var link))
        {
            link.CloseAll(false);
        }
    }

    internal void Send(InMemoryLink from, string to, string text)
    {
        if (!mLinks.TryGetValue(to, out var target) || !from.IsConnectedTo(to))
        {
            return;
        }

        Sent++;
        var random = RandomOf(from.Address, to);
        var conditions = Conditions;
        if (random.NextDouble() < conditions.Loss)
        {
            Dropped++;
            return;
        }

        Schedule(from.Address, target, text, Delay(random, conditions));
        if (random.NextDouble() < conditions.Duplication)
        {
            Duplicated++;
            Schedule(from.Address, target, text, Delay(random, conditions));
        }
    }

    private static double Delay(Random random, LinkConditions conditions)
    {
        var delay = conditions.MinDelay + (random.NextDouble() * Math.Max(conditions.MaxDelay - conditions.MinDelay, 0));
        if (random.NextDouble() < conditions.Reorder)
        {
            delay += random.NextDouble() * 2 * conditions.MaxDelay;
        }

        return delay;
    }

    private void Schedule(string from, InMemoryLink to, string text, double delay) =>
        mInFlight.Enqueue(new Delivery(from, to, text), (Now + delay, mOrder++));

    private Random RandomOf(string from, string to)
    {
        if (!mRandoms.TryGetValue((from, to), out var random))
        {
            random = new Random(unchecked(seed + StableHash(from) * 31 + StableHash(to)));
            mRandoms.Add((from, to), random);
        }

        return random;
    }

    private static int StableHash(string text)
    {
        var hash = 17;
        foreach (var c in text)
        {
            hash = unchecked((hash * 31) + c);
        }

        return hash;
    }

    private sealed record Delivery(string From, InMemoryLink To, string Text);
}
