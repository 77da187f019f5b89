/*
 * Shows a reward amount by raising an animator flag and lowering it again once the clip has had
 * time to run. Awake fills in whichever references are unset and starts with the flag down; Play
 * writes the text and schedules the lowering.
 */
using System.Globalization;
using Lumbo.Engine;
using Lumbo.Engine.UI;

namespace Lumbo.Game.Field;

/// <summary>The big-reward banner ("big_reward_ani"): plays once with "+amount" on it.</summary>
public sealed class GetCoinAniController : Component
{
    public const string PlayFlag = "play";
    public const string ClipName = "coin_big_reward";

    public Animator? animator;
    public Text? mAmountText;

    private readonly Action clearFlag;

    public GetCoinAniController()
    {
        clearFlag = ClearFlag;
    }

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        mAmountText ??= GameObject.Find("Text")?.GetComponent<Text>();
        animator?.SetBool(PlayFlag, false);
    }

    public void Play(decimal amount)
    {
        animator?.SetBool(PlayFlag, true);
        if (mAmountText != null)
        {
            // Shown on every coin pot hit: written into characters, not a new string.
            Span<char> text = stackalloc char[32];
            text[0] = '+';
            // The count leaves out the plus sign, hence the extra one below: 12.5 writes 4
            // characters and 5 are shown.
            amount.TryFormat(text[1..], out var written, default, CultureInfo.InvariantCulture);
            mAmountText.SetContent(text[..(written + 1)]);
        }

        // A lowering still pending from an earlier Play would cut this one short.
        CancelInvoke();
        Invoke(clearFlag, animator?.GetClipLength(ClipName) ?? 0f);
    }

    private void ClearFlag() => animator?.SetBool(PlayFlag, false);
}
