using System.Buffers;
using System.Globalization;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Lumbo.Game.App;
using Lumbo.Game.Player;

namespace Lumbo.Game.Net;

/// <summary>
/// One signed call to the game server: method and path, text parameters, the player's token, up to three
/// automatic retries, and the callbacks of its answer. Everything but the transfer itself runs on the main thread.
/// </summary>
public sealed class APIRequest
{
    public const int LoginRequiredCode = 1003;
    public const string LoginRequiredText = "没有完成登录";

    // Partner credentials travel as parameters; the request log shows that they were sent, not what they were.
    private static readonly HashSet<string> SecretParams = new(StringComparer.Ordinal) { "ticket", "tk", "token", "code" };

    /// <summary>The transfer in flight; null before <see cref="Send"/> and after completion.</summary>
    public HttpTransfer? request;

    public string url;

    /// <summary>"get" or "post", as the endpoint passes it.</summary>
    public string method;

    public readonly JsonObject headers = new();

    /// <summary>The parameters in the order they were added, every value a text.</summary>
    public readonly JsonObject forms = new();

    public bool useAuth = true;

    public int retryRemain = 3;

    /// <summary>
    /// An unreadable answer is asked for again with the same signed body: set on requests that pay or debit, which
    /// the server answers once and repeats, so a garbled answer does not cost the player what was paid.
    /// </summary>
    public bool resendUnreadable;

    private int unreadableRemain = 3;

    public Action<long, string?, APIRequest>? handler;

    public readonly List<Action<JsonNode?>> successedHandler = new();

    public readonly List<Action<long, string?, string?>> failedHandler = new();

    public readonly List<Action<object?>> successedHandlerObject = new();

    /// <summary>The transfer being waited for (the same as <see cref="request"/> while one runs); stopped by <see cref="Clear"/>.</summary>
    public HttpTransfer? requestRoutine;

    private double lastTimeout;

    public APIRequest(string url, string method, Action<long, string?, APIRequest>? handler)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(method);
        Path = url;
        this.url = url.StartsWith("http", StringComparison.Ordinal) ? url : ConstantsTool.ServerURL() + url;
        this.method = method;
        this.handler = handler;
    }

    /// <summary>The path (or URL) the request was made with.</summary>
    public string Path { get; }

    /// <summary>The text that was signed by the last send (tests compare it with their own).</summary>
    internal string? LastSignedText { get; private set; }

    /// <summary>The URL the last send went to, with its query for a GET.</summary>
    internal string? LastRequestUrl { get; private set; }

    /// <summary>The body the last send carried; null for a GET.</summary>
    internal string? LastBody => lastBody == null ? null : Encoding.UTF8.GetString(lastBody);

    private byte[]? lastBody;

    public APIRequest AddParam(string name, string? value)
    {
        forms[name] = value ?? string.Empty;
        return this;
    }

    public APIRequest AddParam(string name, int value) => AddParam(name, value.ToString(CultureInfo.InvariantCulture));

    public APIRequest SetHeader(string name, string value)
    {
        headers[name] = value;
        return this;
    }

    public APIRequest SetUseAuth(bool use)
    {
        useAuth = use;
        return this;
    }

    public APIRequest SetRetryTime(int retry)
    {
        retryRemain = retry;
        return this;
    }

    public APIRequest AddSuccessedHandler(Action<JsonNode?> callback)
    {
        successedHandler.Add(callback);
        return this;
    }

    public APIRequest AddFailedHandler(Action<long, string?, string?> callback)
    {
        failedHandler.Add(callback);
        return this;
    }

    public APIRequest AddSuccessedHandlerObject(Action<object?> callback)
    {
        successedHandlerObject.Add(callback);
        return this;
    }

    /// <summary>Starts the transfer with a timeout in seconds; with <paramref name="login"/> a completed login is required.</summary>
    public void Send(int timeout, bool login) => Send((double)timeout, login);

    private void Send(double timeout, bool login)
    {
        if (login && !APIManager.Shared().GetLoginSuccess())
        {
            // Refused before anything goes on the network.
            handler?.Invoke(LoginRequiredCode, LoginRequiredText, this);
            return;
        }

        var message = new HttpRequestMessage();
        BuildHeader(message);
        BuildParams(message);
        lastTimeout = timeout;
        var transfer = HttpTransfer.Start(message, timeout, OnTransferDone);
        request = transfer;
        requestRoutine = transfer;
    }

    /// <summary>True for an HTTP or network error, status 0, or an empty answer.</summary>
    public static bool IsFailured(TransferResult result) =>
        result.IsError || result.Status == 0 || string.IsNullOrEmpty(result.Text);

    public void ExecSuccessHandler(JsonNode? data)
    {
        foreach (var callback in successedHandler.ToArray())
        {
            callback(data);
        }
    }

    public void ExecSuccessHandlerObject(object? obj)
    {
        foreach (var callback in successedHandlerObject.ToArray())
        {
            callback(obj);
        }
    }

    public void ExecFailedHandler(long code, string? content, string? msg)
    {
        APIManager.NoteFailed(Path, code);
        foreach (var callback in failedHandler.ToArray())
        {
            callback(code, content, msg);
        }
    }

    /// <summary>Sends the same signed body again after an unreadable answer; false when this request does not, or no more.</summary>
    internal bool ResendAfterUnreadable()
    {
        if (!resendUnreadable || unreadableRemain <= 0 || handler == null)
        {
            return false;
        }

        unreadableRemain--;
        Debuger.Log(">>>>>[APIRequest]返回内容无法读取, 重发同一请求: " + url);
        Send(lastTimeout, true);
        return true;
    }

    /// <summary>Stops waiting for the answer and drops the handler, so that no completion is delivered.</summary>
    public void Clear()
    {
        requestRoutine?.Stop();
        requestRoutine = null;
        request = null;
        handler = null;
    }

    /// <summary>SHA-1 of the UTF-8 text as 40 lower-case hexadecimal digits.</summary>
    public static string Sha1Signature(string str)
    {
        // The signed text holds the whole change log: hashed from a rented buffer, not a new array each send.
        var bytes = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(str.Length));
        try
        {
            var n = Encoding.UTF8.GetBytes(str, bytes);
            Span<byte> hash = stackalloc byte[SHA1.HashSizeInBytes];
            SHA1.HashData(bytes.AsSpan(0, n), hash);
            return Convert.ToHexStringLower(hash);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    /// <summary>
    /// The text to sign, the sorted "name=value" pairs (without "signature") joined by "&amp;" and the key, and its
    /// signature. The token goes in front of the signed text when one is given. The text is made in one piece:
    /// a sync's pairs hold the whole change log, which each join and concatenation would copy again.
    /// </summary>
    internal static (string SignedText, string Signature) Sign(JsonObject forms, string? token, string key)
    {
        var names = SortedNames(forms);
        var texts = new string[names.Count];
        var length = (token?.Length ?? 0) + key.Length + Math.Max(0, names.Count - 1);
        for (var i = 0; i < names.Count; i++)
        {
            texts[i] = TextOf(forms[names[i]]);
            length += names[i].Length + 1 + texts[i].Length;
        }

        var signed = string.Create(length, (token, key, names, texts), static (span, state) =>
        {
            var at = 0;
            Put(span, ref at, state.token);
            for (var i = 0; i < state.names.Count; i++)
            {
                if (i > 0)
                {
                    span[at++] = '&';
                }

                Put(span, ref at, state.names[i]);
                span[at++] = '=';
                Put(span, ref at, state.texts[i]);
            }

            Put(span, ref at, state.key);
        });
        return (signed, Sha1Signature(signed));
    }

    private static void Put(Span<char> span, ref int at, string? text)
    {
        text.AsSpan().CopyTo(span[at..]);
        at += text?.Length ?? 0;
    }

    // Every parameter name but "signature", in ordinal order.
    private static List<string> SortedNames(JsonObject forms)
    {
        var names = new List<string>(forms.Count);
        foreach (var (name, _) in forms)
        {
            if (name != "signature")
            {
                names.Add(name);
            }
        }

        names.Sort(StringComparer.Ordinal);
        return names;
    }

    private void BuildHeader(HttpRequestMessage message)
    {
        foreach (var (name, value) in headers)
        {
            SetMessageHeader(message, name, TextOf(value));
        }
    }

    private void BuildParams(HttpRequestMessage message)
    {
        var token = useAuth ? PlayerData.GetAuth() : null;
        var (signedText, signature) = Sign(forms, token, ConstantsTool.SigningKey);
        LastSignedText = signedText;
        if (!string.IsNullOrEmpty(token))
        {
            SetMessageHeader(message, "authorization", token);
        }

        Debuger.Log($">>>>>发出请求:{url}?{LoggedPairs(forms)}");

        forms["signature"] = signature;
        message.Method = new HttpMethod(method.ToUpperInvariant());
        if (string.Equals(method, "get", StringComparison.OrdinalIgnoreCase))
        {
            // The signature covers the raw values; escaping only keeps them intact on the way (a no-op for plain text).
            LastRequestUrl = url + "?" + string.Join("&", EscapedPairs());
            lastBody = null;
            message.RequestUri = new Uri(LastRequestUrl);
        }
        else
        {
            LastRequestUrl = url;
            // Written as bytes at once: the body holds the whole change log.
            var body = System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(forms, JsonReading.Options);
            lastBody = body;
            message.RequestUri = new Uri(url);
            var content = new ByteArrayContent(body);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            message.Content = content;
        }
    }

    private IEnumerable<string> EscapedPairs()
    {
        var names = new List<string>(forms.Count);
        foreach (var (name, _) in forms)
        {
            names.Add(name);
        }

        names.Sort(StringComparer.Ordinal);
        names.Remove("signature");
        names.Add("signature");
        foreach (var name in names)
        {
            yield return Uri.EscapeDataString(name) + "=" + Uri.EscapeDataString(TextOf(forms[name]));
        }
    }

    private void OnTransferDone(TransferResult result)
    {
        request = null;
        requestRoutine = null;
        if (IsFailured(result))
        {
            if (retryRemain >= 1)
            {
                Debuger.Log(">>>>>[APIRequest]开始重试请求: " + url);
                retryRemain--;
                Send(lastTimeout, true);
                return;
            }

            handler?.Invoke(result.Status, result.Error, this);
            return;
        }

        handler?.Invoke(result.Status, result.Text, this);
    }

    private static string LoggedPairs(JsonObject forms)
    {
        var shown = new List<string>(forms.Count);
        foreach (var name in SortedNames(forms))
        {
            shown.Add(name + "=" + (SecretParams.Contains(name) ? "***" : TextOf(forms[name])));
        }

        return string.Join("&", shown);
    }

    private static void SetMessageHeader(HttpRequestMessage message, string name, string value)
    {
        message.Headers.Remove(name);
        message.Headers.TryAddWithoutValidation(name, value);
    }

    private static string TextOf(JsonNode? node) => node switch
    {
        null => string.Empty,
        JsonValue v when v.TryGetValue<string>(out var s) => s,
        _ => node.ToJsonString(JsonReading.Options),
    };
}
