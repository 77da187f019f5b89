using System.Text;
using Lumbo.Game.Features.Fruits;
using Lumbo.Game.Features.Menu;
using Lumbo.Game.Features.Missions;
using Lumbo.Game.Features.RedBags;
using Lumbo.Game.Features.Rewards;
using Lumbo.Game.Features.Seven;
using Lumbo.Game.Features.Spin;

namespace Lumbo.Desktop.Fonts;

/// <summary>The characters the game draws: loading only these keeps the glyph atlas small and quick to build.</summary>
public static class GameCharset
{
    /// <summary>Money amounts must never show a gap, so these are checked on every font the game picks.</summary>
    public const string Money = "¥0123456789.,+-%:/x";

    /// <summary>A few common characters used to tell a Chinese font from one that only claims the language.</summary>
    public const string ChineseProbe = "加载中重试红包金币";

    public const string Punctuation = "。，、！？：；（）【】《》“”‘’…—·～％￥";

    public const string Hanzi =
        "一七万三上下不与且两个中串为之乐九了予二于五些交亿仅今从他们件价任会传但位体余你使信修倍值元充免兑入全八六共关其内再写准" +
        "出分列初删利到刺刻前剩力功加务动助励包化区十千协即历去双发取变叠可台史号同后吧启呀告呦和哦啦喜嗨器四回因图在地型填增备外" +
        "多够大天失头奖好始子字存安完定实审客容寂寞对将小少尖尝尽屏差已币帮常并幸广序建开异式弹强归当录彩往待得微心快态恭息您想慢" +
        "戏成我截户才打技报抽拉择持挡换据授掉排接推提插撞播收改放政效数整文断新方无日时明是普暂更最有服本机权束来析果某查核框桥检" +
        "模次欢款止正步每比水求池没法测浮消清渠温游漂激灰炸片版特状献玩环现球瓜生用画界登白百的益盒盘盲直看着知短石码确碰磁示礼神" +
        "禅福私种秒积程稍空窗立符第等策筹签粒系累红约级线组经绑结给络继续缺罐网置美老耗联能脚色获落虎虹行补表袋被裂装要见观视解触" +
        "计认让议记许设试该误请调象贡财败账费起超越足跟跨转载输过运返还进连退送选通道邀部配重量金钟钱链错闭问间队防阻降除随隐零需" +
        "静音页领频颗题额首馨验鸿";
    /// <summary>Printable ASCII, ¥, the punctuation and the hanzi, plus the runes of <paramref name="extra"/>; sorted, no repeats.</summary>
    public static int[] Codepoints(string? extra = null)
    {
        var set = new SortedSet<int>();
        for (int c = 32; c < 127; c++)
        {
            set.Add(c);
        }

        // The reward dialogs' own texts, "≈" of the chip total among them.
        foreach (var text in new[]
        {
            Money,
            Punctuation,
            Hanzi,
            RewardPanels.Glyphs,
            MissionPanels.Glyphs,
            FruitPanels.Glyphs,
            RedBagContent.Glyphs,
            MenuPanels.Glyphs,
            SpinPanels.Glyphs,
            SevenPanels.Glyphs,
            Lumbo.Game.Features.BlindBoxes.BlindBoxContent.Glyphs,
            Lumbo.Game.Features.CashOut.CashPanels.Glyphs,
            extra ?? string.Empty,
        })
        {
            foreach (Rune r in text.EnumerateRunes())
            {
                if (r.Value >= 32)
                {
                    set.Add(r.Value);
                }
            }
        }

        return [.. set];
    }
}
