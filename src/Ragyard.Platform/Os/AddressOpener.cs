using System.Diagnostics;
using System.Text;

namespace Ragyard.Platform.Os;

/// <summary>
/// Opens web addresses (the store page, the privacy policy) in the player's browser. Only absolute
/// http and https addresses are opened: the texts come from level data and links, and anything else
/// (files, scripts, other programs' schemes) could make the system run something we never meant to.
/// </summary>
public sealed class AddressOpener
{
    // Long enough for any real address we ship, short enough that a hostile text cannot flood the log.
    const int LoggedAddressLimit = 300;

    readonly DebugLog log;
    readonly Action<string> launcher;

    /// <summary>
    /// An opener that reports to <paramref name="log"/> and hands accepted addresses to
    /// <paramref name="launcher"/> (the system browser when null).
    /// </summary>
    public AddressOpener(DebugLog log, Action<string>? launcher = null)
    {
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        this.launcher = launcher ?? LaunchSystemBrowser;
    }

    /// <summary>
    /// Opens <paramref name="address"/> if it is an absolute http or https address; returns whether it
    /// was handed to the browser. Refusals and launch failures are logged, never thrown.
    /// </summary>
    public bool Open(string? address)
    {
        if (!TryAccept(address, out string accepted))
        {
            log.Log($"Refused to open address \"{ForLog(address)}\": only http and https addresses are opened");
            return false;
        }
        try
        {
            launcher(accepted);
            return true;
        }
        catch (Exception e)
        {
            log.Log($"Could not open address \"{ForLog(accepted)}\": {e.Message}");
            return false;
        }
    }

    /// <summary>Whether the text is an address we open, and its normalised form.</summary>
    internal static bool TryAccept(string? address, out string accepted)
    {
        accepted = "";
        if (string.IsNullOrEmpty(address)) return false;
        foreach (char c in address)
        {
            // The parser would quietly trim or escape these; an address that needs it is not one we wrote.
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return false;
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host)) return false;
        accepted = uri.AbsoluteUri;
        return true;
    }

    static void LaunchSystemBrowser(string address)
    {
        // No shell: the address reaches the opener as one argument, so nothing in it is interpreted.
        string program = OperatingSystem.IsWindows() ? "explorer"
            : OperatingSystem.IsMacOS() ? "open"
            : "xdg-open";
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        start.ArgumentList.Add(address);
        using var process = Process.Start(start);
    }

    static string ForLog(string? text)
    {
        if (text == null) return "";
        var builder = new StringBuilder(Math.Min(text.Length, LoggedAddressLimit) + 8);
        foreach (char c in text)
        {
            if (builder.Length >= LoggedAddressLimit)
            {
                builder.Append('…');
                break;
            }
            // Keep a hostile text from forging extra log lines.
            if (char.IsControl(c)) builder.Append("\\u").Append(((int)c).ToString("x4"));
            else builder.Append(c);
        }
        return builder.ToString();
    }
}
