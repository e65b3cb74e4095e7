namespace Windlark.Engine;

internal enum PreferenceKind : byte
{
    String,
    Int,
    Float,
}

/// <summary>
/// One stored preference; a key holds one kind at a time, as each setter replaces the kind. A text is either a string
/// (<see cref="Text"/>) or UTF-8 in a buffer of the store's (<see cref="Utf8"/>).
/// </summary>
internal readonly record struct PreferenceValue(PreferenceKind Kind, string? Text, int Int, float Float, PreferenceText? Utf8 = null)
{
    public static PreferenceValue Of(string text) => new(PreferenceKind.String, text, 0, 0f);

    public static PreferenceValue Of(PreferenceText text) => new(PreferenceKind.String, null, 0, 0f, text);

    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, null, value, 0f);

    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, null, 0, value);

    /// <summary>The text of a string preference, made from its UTF-8 the first time it is asked for.</summary>
    public string String => Text ?? Utf8?.ToString() ?? "";
}
