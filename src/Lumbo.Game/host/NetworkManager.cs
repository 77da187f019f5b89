/*
 * Builds, signs and posts the reports. Each Send method runs Begin, then Add for its fields, then
 * Post; Post calls CreateSignature, which sorts and hashes the fields, and then CreatWWWForm,
 * which copies them and appends the key and signature. The fields and the signature live in shared
 * members, so one report must be built and posted before the next begins. SuperInit has to set the
 * base address and version before the first report.
 */
using System.Globalization;
using System.Text;
using Lumbo.Game.App;
using Lumbo.Game.Net;
using Lumbo.Game.Player;

namespace Lumbo.Game.Host;

/// <summary>
/// Reports to the operator's reporting backend: signed form posts of the login, the device and ad worth.
/// Fire and forget: answers and failures are only logged.
/// </summary>
public sealed class NetworkManager : SingletonBase<NetworkManager>
{
    public const string api_login = "api/login";
    public const string api_device = "api/device";
    public const string api_worth = "api/ad_worth";
    public const string api_click = "api/ad_click";
    public const string api_ab = "api/ab_test_tag";

    private const double TimeoutSeconds = 10;

    public string baseURL = string.Empty;
    public string mVersion = string.Empty;
    public string signature = string.Empty;
    /// <summary>
    /// The fields of the report being built. Begin replaces the list and CreateSignature sorts it
    /// in place; the app key and signature are not put into it.
    /// </summary>
    public List<KeyValuePair<string, string>> dic_forms = new();

    public override void SuperInit()
    {
        baseURL = ConstantsTool.GeneralBaseUrl();
        mVersion = ConstantsTool.GeneralVersion();
    }

    public void SendLogin()
    {
        var bridge = NativeUtilManager.Shared();
        Begin();
        // The one report that sends AFID as "af_id"; the others send UDID. After SuperInit of the
        // bridge both hold the same text.
        Add("af_id", bridge.AFID ?? NativeUtilManager.ZeroId);
        Add("user_id", UserId());
        Add("bundle_id", GameTool.GetBundleId());
        // The login report's "idfa" is the device id, not the advertising id.
        Add("idfa", bridge.UDID ?? NativeUtilManager.ZeroId);
        Add("udid", bridge.UDID ?? NativeUtilManager.ZeroId);
        Add("version", mVersion);
        Add("timestamp", Timestamp());
        Post(api_login, ">>>>>登录通用后台返回: ");
    }

    public void SendDeviceInfo()
    {
        var userId = PlayerManager.Shared().mPlayerData.mUserID;
        // A device report is tied to a player, so without a user id nothing is built or sent. The
        // login report instead sends an empty id.
        if (string.IsNullOrEmpty(userId))
        {
            Debuger.Log(">>>>>没有完成登录，暂不上传设备信息");
            return;
        }

        var bridge = NativeUtilManager.Shared();
        Begin();
        Add("af_id", bridge.UDID ?? NativeUtilManager.ZeroId);
        Add("user_id", userId);
        Add("bundle_id", GameTool.GetBundleId());
        Add("android_id", bridge.ANDROIDID ?? string.Empty);
        Add("mac", bridge.MACADDRESS ?? string.Empty);
        Add("udid", bridge.UDID ?? NativeUtilManager.ZeroId);
        Add("idfa", bridge.IDFA ?? NativeUtilManager.ZeroId);
        Add("imei", bridge.IMEI ?? string.Empty);
        Add("oaid", bridge.OAID ?? NativeUtilManager.ZeroId);
        Add("version", mVersion);
        Add("timestamp", Timestamp());
        Add("media_source", ConstantsTool.source);
        // Keeps the OAID that this report carries, with the same default as the field above. It is
        // stored before the post and does not wait for an answer.
        DataManager.SetString(SettingsKeys.SendOAID, bridge.OAID ?? NativeUtilManager.ZeroId);
        Post(api_device, ">>>>>上传设备信息返回: ");
    }

    /// <summary>
    /// Missing ids are sent as "NONE", a missing type as an empty text. Adding "extra_id" last does
    /// no harm, since signing sorts the fields.
    /// </summary>
    public void SendWorth(string? networkId, string? adSource, string? extra_id, decimal revenue, string? type)
    {
        WorthFields(networkId, adSource, revenue, type);
        Add("extra_id", extra_id ?? "NONE");
        Post(api_worth, ">>>>>回传广告价值返回: ");
    }

    /// <summary>
    /// The same fields as SendWorth without "extra_id", sent to the click address.
    /// </summary>
    public void SendAdClick(string? networkId, string? adSource, decimal revenue, string? type)
    {
        WorthFields(networkId, adSource, revenue, type);
        Post(api_click, ">>>>>回传广告价值返回: ");
    }

    public void SendAB(string testNo, string testName, string testGroup, string testGroupName)
    {
        Begin();
        Add("af_id", NativeUtilManager.Shared().UDID ?? NativeUtilManager.ZeroId);
        Add("bundle_id", GameTool.GetBundleId());
        Add("timestamp", Timestamp());
        Add("test_no", testNo);
        Add("test_name", testName);
        Add("test_group", testGroup);
        Add("test_group_name", testGroupName);
        Post(api_ab, ">>>>>发送AB分组返回: ");
    }

    /// <summary>Sorts the fields by name and signs them; returns the text that was hashed (tests check it).</summary>
    public string CreateSignature(string url)
    {
        // The hash depends on the order, so the names are compared by code unit and not by the
        // device's culture: "test_group", "test_group_name", "test_name", "test_no". The app key
        // is appended after the sort and stays last.
        dic_forms.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        var appKey = ConstantsTool.Settings.ReportAppKey;
        var pairs = new List<string>(dic_forms.Count + 1);
        foreach (var (name, value) in dic_forms)
        {
            pairs.Add(name + "=" + FormEncode(value));
        }

        // Logged before the real key joins the list, so the log shows only a mask.
        Debuger.Log($">>>>>通用后台请求: {url} forms: {string.Join("&", pairs)}&app_key=***");
        pairs.Add("app_key=" + appKey);
        var joined = string.Join("&", pairs);
        // The secret is added without a separator, and the whole text is lowered, escapes
        // included: a value "A/B" is encoded as "A%2FB" and hashed as "a%2fb". The form itself
        // keeps the original case.
        var hashed = (joined + ConstantsTool.Settings.ReportSecret).ToLowerInvariant();
        signature = GameTool.EncryptString(hashed).ToUpperInvariant();
        return hashed;
    }

    /// <summary>The form as sent: every field with its raw value, then the app key and the signature.</summary>
    public List<KeyValuePair<string, string>> CreatWWWForm()
    {
        // CreateSignature must have run for the current fields, or the signature belongs to an
        // earlier report. The values stay raw because FormUrlEncodedContent encodes them; the copy
        // keeps the key out of dic_forms.
        var form = new List<KeyValuePair<string, string>>(dic_forms)
        {
            new("app_key", ConstantsTool.Settings.ReportAppKey),
            new("signature", signature),
        };
        return form;
    }

    /// <summary>
    /// Form encoding as the backend hashes it: letters, digits and "-_.!*()" stay, a space becomes "+", every other
    /// UTF-8 byte becomes "%" and two upper-case hexadecimal digits.
    /// </summary>
    public static string FormEncode(string value)
    {
        var sb = new StringBuilder(value.Length);
        // Works on bytes, not characters, so one character can give several escapes: "é" is C3 A9
        // and becomes "%C3%A9", and "a b/" becomes "a+b%2F". Bytes from 80 up match none of the
        // ranges and are escaped.
        foreach (var b in Encoding.UTF8.GetBytes(value))
        {
            var c = (char)b;
            if (c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '-' or '_' or '.' or '!' or '*' or '(' or ')')
            {
                sb.Append(c);
            }
            else if (c == ' ')
            {
                sb.Append('+');
            }
            else
            {
                sb.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
            }
        }

        return sb.ToString();
    }

    /// <summary>
    /// Starts a new report with the fields that worth and click share; the caller may add more
    /// before Post.
    /// </summary>
    private void WorthFields(string? networkId, string? adSource, decimal revenue, string? type)
    {
        Begin();
        Add("af_id", NativeUtilManager.Shared().UDID ?? NativeUtilManager.ZeroId);
        Add("network_id", networkId ?? "NONE");
        Add("ad_source", adSource ?? "NONE");
        Add("bundle_id", GameTool.GetBundleId());
        Add("timestamp", Timestamp());
        // The invariant culture keeps the point as decimal sign: 0.5 is sent as "0.5" on a device
        // that would write "0,5".
        Add("revenue", revenue.ToString(CultureInfo.InvariantCulture));
        Add("type", type ?? string.Empty);
        Add("user_id", UserId());
    }

    /// <summary>
    /// A new list instead of Clear, so a list someone took from the previous report keeps its
    /// contents.
    /// </summary>
    private void Begin() => dic_forms = new List<KeyValuePair<string, string>>();

    private void Add(string name, string value) => dic_forms.Add(new KeyValuePair<string, string>(name, value));

    private void Post(string path, string logPrefix)
    {
        var url = baseURL + path;
        // Signing comes before the address check, so the fields and the signature can be inspected
        // even when nothing is sent.
        CreateSignature(url);
        var form = CreatWWWForm();
        // With an empty baseURL the address is just "api/login", which is not absolute, so the
        // report ends here with a log line.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            Debuger.Log(logPrefix + "no reporting backend");
            return;
        }

        var message = new HttpRequestMessage(HttpMethod.Post, uri) { Content = new FormUrlEncodedContent(form) };
        HttpTransfer.Start(message, TimeoutSeconds, result =>
            Debuger.Log(logPrefix + (result.IsError ? result.Error : result.Text ?? string.Empty)));
    }

    /// <summary>
    /// Empty before the player has an id, so a report can go out without one.
    /// </summary>
    private static string UserId() => PlayerManager.Shared().mPlayerData.mUserID ?? string.Empty;

    private static string Timestamp() => GameTool.GetTimestamp().ToString(CultureInfo.InvariantCulture);
}
