namespace Velmora;

/// <summary>Small text helpers for the packaged lists of bundles and levels.</summary>
public static class Utils
{
    /// <summary>
    /// The lines of <paramref name="values"/>, split at "\n" with empty entries dropped. Entries are not trimmed,
    /// so packaged lists must use "\n" line endings: a "\r" would stay part of the name.
    /// </summary>
    public static string[] ParseNewlineSeparatedValues(string values) =>
        values.Split("\n", StringSplitOptions.RemoveEmptyEntries);
}
