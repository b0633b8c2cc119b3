namespace SkinServer;

/// <summary>The routes of the server, relative to <see cref="SkinServerHost.BaseAddress"/>.</summary>
public static class SkinServerPaths
{
    /// <summary>POST, form field "password": the skin catalogue.</summary>
    public const string Catalogue = "skins/catalogue";

    /// <summary>GET this prefix + decimal id + ".png": a skin image.</summary>
    public const string SkinImagePrefix = "skins/";

    /// <summary>POST, form field "data": replaces the catalogue (uploads on, loopback only).</summary>
    public const string Upload = "skins/upload";

    /// <summary>GET this prefix + player name + ".png": a player's skin.</summary>
    public const string PlayerSkinPrefix = "skin/";

    /// <summary>POST, form field "cat_id": the promotion catalogue.</summary>
    public const string PromoCatalogue = "promo/catalogue";

    /// <summary>GET this prefix + file name: a promotion medium.</summary>
    public const string PromoMediaPrefix = "promo/media/";

    /// <summary>GET: the demo's privacy page (HTML).</summary>
    public const string Privacy = "privacy";

    /// <summary>POST, form field "app_key": the house ads for that key.</summary>
    public const string AdsConfig = "ads/config";

    /// <summary>GET this prefix + file name: a house ad's image or video.</summary>
    public const string AdsMediaPrefix = "ads/media/";
    /// <summary>POST, JSON or form "app_id" (and "player_id" with "push_token" to register again): a device's ids.</summary>
    public const string PushRegister = "push/register";

    /// <summary>GET with the push token (query "token" or "Authorization: Bearer"): the device's event stream.</summary>
    public const string PushStream = "push/stream";

    /// <summary>POST, JSON {"app_id", "contents": {"en"}, "include_player_ids", "headings", "data"}: sends a notification.</summary>
    public const string PushNotifications = "push/notifications";
}
