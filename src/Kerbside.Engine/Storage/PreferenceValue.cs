using System.Globalization;

namespace Kerbside.Engine.Storage;

/// <summary>One stored value: an integer or a text.</summary>
internal readonly record struct PreferenceValue(bool IsText, int Number, string Text)
{
    public static PreferenceValue Of(int value) => new(false, value, "");

    public static PreferenceValue Of(string value) => new(true, 0, value);

    /// <summary>The value as scripts compare it: an integer as its decimal text.</summary>
    public string AsText() => IsText ? Text : Number.ToString(CultureInfo.InvariantCulture);
}
