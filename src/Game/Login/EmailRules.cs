using System.Text.RegularExpressions;

namespace Dustwell.Game.Login;

/// <summary>
/// What the e-mail account panels accept before they hand a request to the store: an address of the e-mail form,
/// whole, and a password of 6 to 24 characters taken as typed.
/// </summary>
public static partial class EmailRules
{
    public const int kMinPassword = 6;
    public const int kMaxPassword = 24;

    // Anchored, so that an address with anything around it is refused; run without backtracking, so that no typed
    // text can make the check slow.
    [GeneratedRegex(
        @"^\w+([-+.']\w+)*@\w+([-.]\w+)*\.\w+([-.]\w+)*\z",
        RegexOptions.CultureInvariant | RegexOptions.NonBacktracking
    )]
    private static partial Regex EmailPattern();

    /// <summary>The address as the panels send it: without white space around it.</summary>
    public static string Address(string? typed) => (typed ?? "").Trim();

    /// <summary>A non-empty address of the e-mail form, as a whole.</summary>
    public static bool IsEmail(string? address) => !string.IsNullOrEmpty(address) && EmailPattern().IsMatch(address);

    /// <summary>6 to 24 characters, spaces included.</summary>
    public static bool IsPassword(string? password) => password is { Length: >= kMinPassword and <= kMaxPassword };
}
