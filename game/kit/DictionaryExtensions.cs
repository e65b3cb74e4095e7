namespace TessaCommon.Extensions;

public static class DictionaryExtensions
{
    /// <summary>Adds the pair unless the key is present; a present key keeps its value and the result is false.</summary>
    public static bool AddSafe<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, TValue value)
    {
        if (dictionary.ContainsKey(key)) return false;
        dictionary.Add(key, value);
        return true;
    }
}
