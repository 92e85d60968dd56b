using System.Globalization;

namespace Kelvaro.Cli;

/// <summary>
/// The options that take a whole number (--seed, --frames, --max-frames, --nights) read it here, so a value that
/// does not read and one past what the option holds are refused alike, with the range the option takes.
/// </summary>
internal static class WholeNumber
{
    /// <summary>
    /// Reads <paramref name="text"/> as a whole number from <paramref name="least"/> to the top of the int range;
    /// else one line on <paramref name="error"/> naming the option and that range, and false.
    /// </summary>
    public static bool TryRead(string option, string? text, int least, TextWriter error, out int value)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= least)
        {
            return true;
        }
        error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"kelvaro: {option} must be a whole number from {least} to {int.MaxValue}, not '{text}'"));
        return false;
    }
}
