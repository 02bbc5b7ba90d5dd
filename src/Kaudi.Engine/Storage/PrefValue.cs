namespace Kaudi.Engine.Storage;

/// <summary>One stored setting: an int, a float or a string.</summary>
public readonly record struct PrefValue(PrefKind Kind, int IntValue, float FloatValue, string? StringValue)
{
    public static PrefValue Of(int value) => new(PrefKind.Int, value, 0, null);

    public static PrefValue Of(float value) => new(PrefKind.Float, 0, value, null);

    public static PrefValue Of(string value) => new(PrefKind.String, 0, 0, value);
}
