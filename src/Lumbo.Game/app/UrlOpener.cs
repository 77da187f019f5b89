namespace Lumbo.Game.App;

/// <summary>Opens web and mail addresses in the system's programs; the platform supplies how.</summary>
public static class UrlOpener
{
    /// <summary>What actually opens an address; null opens nothing.</summary>
    public static Action<Uri>? Handler => GameContext.Current.OpenUrl;

    /// <summary>True for the addresses the game may hand to the system: http, https and mailto.</summary>
    public static bool IsAllowed(string? url, out Uri? uri)
    {
        uri = null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed))
        {
            return false;
        }

        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps && parsed.Scheme != Uri.UriSchemeMailto)
        {
            return false;
        }

        uri = parsed;
        return true;
    }

    /// <summary>Opens the address if it is an allowed one; logs and does nothing otherwise.</summary>
    public static bool Open(string? url)
    {
        if (!IsAllowed(url, out var uri))
        {
            Debuger.LogWarning(">>>>>拒绝打开的地址: " + url);
            return false;
        }

        Handler?.Invoke(uri!);
        return Handler != null;
    }
}
