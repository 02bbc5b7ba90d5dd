using Kaudi.Engine.Storage;

namespace Kaudi.Core.Services;

/// <summary>One seat of a variant's stored set-up table; name and colour default to the seat's own.</summary>
public sealed class SetupSeatKeys
{
    internal SetupSeatKeys(string prefix)
    {
        Active = new FlagKey(prefix + "_active", false);
        AIActive = new FlagKey(prefix + "_ai_active", false);
        Name = new TextKey(prefix + "_name", "", SettingsKeys.MAX_NAME_LENGTH);
        Color = new ColorKeys(prefix + "_color");
        All = [Active, AIActive, Name, .. Color.All];
    }

    public FlagKey Active { get; }

    public FlagKey AIActive { get; }

    public TextKey Name { get; }

    public ColorKeys Color { get; }

    public IReadOnlyList<StoredKey> All { get; }
}
