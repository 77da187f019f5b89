/*
 * Holds the partner login result as plain fields, together with the fixed texts that name
 * role-report events and install sources. There is no logic here: the fields are open to any
 * writer and nothing checks them.
 */
namespace Lumbo.Game.Host;

/// <summary>The partner login result the host reports; sent with every login.</summary>
public class IGLogin
{
    /// <summary>
    /// The three texts stay null until they are filled in, so readers must allow for that.
    /// </summary>
    public string? ticket;
    public string? appId;
    public string? platform;
    /// <summary>
    /// An int, so an unset value reads as 0 and can't be told from a reported 0.
    /// </summary>
    public int is_wx_login;
}

/// <summary>Role-report event names passed to the host.</summary>
public static class IGEventID
{
    public const string role_loaded = "role_loaded";
    public const string role_info = "role_info";
    public const string role_upgrade = "role_upgrade";
    public const string role_play = "role_play";
    public const string role_login = "role_login";
    public const string role_create = "role_create";
    public const string zone_login = "zone_login";
    public const string load_start = "load_start";
    public const string load_finish = "load_finish";
    public const string sdk_login_success = "sdk_login_success";
    public const string user_create = "user_create";
}

/// <summary>Install sources.</summary>
public static class Source
{
    public const string ocean = "ocean";
    public const string topon = "topon";
    public const string share = "share";
    public const string tencent = "tencent";
    public const string tencent_source_1 = "tencent_source_1";
    public const string tencent_source_2 = "tencent_source_2";
    public const string kuaishou = "kuaishou";
}
