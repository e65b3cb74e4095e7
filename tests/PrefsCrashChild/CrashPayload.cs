namespace Windlark.PrefsCrashChild;

/// <summary>The text saved with each counter; the test rebuilds it to check that a file is one whole snapshot.</summary>
public static class CrashPayload
{
    public static string For(int counter) => counter + ":" + new string((char)('a' + counter % 26), counter * 37 % 2000);
}
