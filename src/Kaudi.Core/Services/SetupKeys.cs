using Kaudi.Core.Ui;
using Kaudi.Engine.Storage;

namespace Kaudi.Core.Services;

/// <summary>The set-up screen's stored table of one variant: the name of the only human, the safe-field colour and every seat.</summary>
public sealed class SetupKeys
{
    private readonly SetupSeatKeys[] mSeats;

    internal SetupKeys(int variant)
    {
        var prefix = "game_setup_board_variant_" + SettingsKeys.Number(variant);
        HumanName = new TextKey(prefix + "_human_name", GameSetupUI.HUMAN_NAME, SettingsKeys.MAX_NAME_LENGTH);
        DesignColor = new ColorKeys(prefix + "_design_color");
        mSeats = Enumerable.Range(1, SettingsKeys.MAX_SEATS).Select(id => new SetupSeatKeys(prefix + "_player" + SettingsKeys.Number(id))).ToArray();
        All = [HumanName, .. DesignColor.All, .. mSeats.SelectMany(seat => seat.All)];
    }

    public TextKey HumanName { get; }

    /// <summary>The cross board's safe-field colour; the default is the board's own.</summary>
    public ColorKeys DesignColor { get; }

    public IReadOnlyList<StoredKey> All { get; }

    public SetupSeatKeys Seat(int playerId) => mSeats[playerId - 1];
}
