namespace Windlark.Engine;

internal enum PreferenceKind : byte
{
    String,
    Int,
    Float,
}

/// <summary>One stored preference; a key holds one kind at a time, as each setter replaces the kind.</summary>
internal readonly record struct PreferenceValue(PreferenceKind Kind, string? Text, int Int, float Float)
{
    public static PreferenceValue Of(string text) => new(PreferenceKind.String, text, 0, 0f);

    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, null, value, 0f);

    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, null, 0, value);
}
