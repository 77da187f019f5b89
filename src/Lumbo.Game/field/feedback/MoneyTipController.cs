using System.Globalization;
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.Player;

namespace Lumbo.Game.Field;

/// <summary>
/// The "+amount" tip over a hit block: it rises 80 units and goes back to its pool, or, in update mode, stays in
/// place growing for 1.2 s.
/// </summary>
public sealed class MoneyTipController : Component, IPoolable
{
    private const float Rise = 80f;
    private const float RiseSpeed = 120f;
    private const float Grow = 0.01f;

    public int rewardTag;
    public Vector2 mOriginalPos;
    public bool mRemoving;
    public bool mUpdate;
    public bool mTimer;

    /// <summary>Rises on real time, for tips shown over a panel that pauses the game.</summary>
    public bool mUnscaled;

    private Text? amount;
    private Color templateColor;

    // When the tip goes back to its pool, on returnClock; negative while it is not leaving. A deadline read each
    // frame instead of a delayed call: a call object per tip would be made on every hit.
    private double returnAt = -1;
    private TimeKind returnClock;

    /// <summary>The "Amount" text.</summary>
    public Text? Amount => amount ??= FindAmount();

    protected override void Awake() => amount ??= FindAmount();

    /// <summary>Shows "+" (prefix) amount; a colour of (0, 0, 0, 0) keeps the template's colour.</summary>
    public void SetAmount(decimal value, string? prefix, Color color, bool update)
    {
        mUpdate = update;
        mTimer = update;
        var text = Amount;
        if (text == null)
        {
            return;
        }

        // A tip on every hit: its text is written into characters, not a new string. The amount keeps its scale
        // ("0.250" stays as written). "+", the prefix and at most 31 characters of a decimal.
        var length = 32 + (prefix?.Length ?? 0);
        var chars = length <= 64 ? stackalloc char[64] : new char[length];
        chars[0] = '+';
        var n = 1;
        if (!string.IsNullOrEmpty(prefix))
        {
            prefix.CopyTo(chars[n..]);
            n += prefix.Length;
        }

        value.TryFormat(chars[n..], out var written, default, CultureInfo.InvariantCulture);
        text.SetContent(chars[..(n + written)]);
        // A tip reused from the pool must not keep the colour of its previous use.
        text.Color = color == Color.Clear ? templateColor : color;
    }

    public void Init(int tag, bool unscaled = false)
    {
        mUnscaled = unscaled;
        mOriginalPos = new Vector2(GameObject.LocalPosition.X, GameObject.LocalPosition.Y);
        SetAmountScale(new Vector2(0.7f, 0.7f));
        mRemoving = false;
        rewardTag = tag;
    }

    /// <summary>Fonts are the platform's: every text draws with the one loaded font, so this changes nothing.</summary>
    public void SetAmountFont(string fontName)
    {
    }

    public void SetAmountSize(int size)
    {
        if (Amount is { } text)
        {
            text.FontSize = size;
        }
    }

    public int GetAmountSize() => Amount?.FontSize ?? 0;

    public void SetAmountScale(Vector2 scale)
    {
        if (Amount is { } text)
        {
            text.GameObject.LocalScale = new Vector3(scale.X, scale.Y, 1f);
        }
    }

    public Vector2 GetAmountScale()
    {
        var s = Amount?.GameObject.LocalScale ?? Vector3.One;
        return new Vector2(s.X, s.Y);
    }

    void IPoolable.OnTakeFromPool()
    {
    }

    void IPoolable.OnReturnToPool()
    {
        mUpdate = false;
        mTimer = false;
        mUnscaled = false;
        returnAt = -1;
    }

    protected override void FixedUpdate()
    {
        if (!mUnscaled)
        {
            RiseBy(Time.DeltaTime);
        }
    }

    private void RiseBy(float step)
    {
        if (mRemoving || mUpdate)
        {
            return;
        }

        var pos = GameObject.LocalPosition;
        if (pos.Y - mOriginalPos.Y > Rise)
        {
            mRemoving = true;
            ReturnAfter(0.4, TimeKind.Unscaled);
            return;
        }

        GameObject.LocalPosition = pos with { Y = pos.Y + (RiseSpeed * step) };
        GrowText();
    }

    protected override void Update()
    {
        if (returnAt >= 0 && Time.Now(returnClock) >= returnAt)
        {
            returnAt = -1;
            ReturnToPool();
            return;
        }

        if (mUnscaled)
        {
            RiseBy(Time.UnscaledDeltaTime);
        }

        if (!mUpdate || mRemoving)
        {
            return;
        }

        GrowText();
        if (mTimer)
        {
            mTimer = false;
            ReturnAfter(1.2, TimeKind.Game);
        }
    }

    private void ReturnAfter(double seconds, TimeKind clock)
    {
        returnClock = clock;
        returnAt = Time.Now(clock) + seconds;
    }

    private void GrowText()
    {
        if (Amount is { } text)
        {
            var s = text.GameObject.LocalScale;
            text.GameObject.LocalScale = new Vector3(s.X + Grow, s.Y + Grow, s.Z);
        }
    }

    private void ReturnToPool() =>
        PoolExtension.SetPool(rewardTag == RewardTag.COIN ? PoolId.CoinMoneyTip : PoolId.MoneyTip, GameObject);

    private Text? FindAmount()
    {
        var text = GameObject.Find("Amount")?.GetComponent<Text>();
        if (text != null)
        {
            templateColor = text.Color;
        }

        return text;
    }
}
