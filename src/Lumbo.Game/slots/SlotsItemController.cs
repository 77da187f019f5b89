/*
 * Moves one reel's strip of symbol images and reports which symbol it shows. StartScroll sets the
 * stop, the lap count and mMove; FixedUpdate then runs the laps, jumping back to height 0 after
 * each, and makes a last run to mEndPosition. GetMovingState turns false once the strip rests
 * there. The lap and stop tests compare heights for equality, so they depend on MoveTowards
 * landing exactly on its target.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;

namespace Lumbo.Game.Slots;

/// <summary>
/// One reel: a strip of the 13 symbols that turns whole laps and then stops on a chosen symbol, on the physics
/// step. The strip at height <c>mInterval × (i − 1)</c> shows symbol i in the reel's window.
/// </summary>
public sealed class SlotsItemController : Component
{
    public const int SymbolCount = 13;
    public const int Laps = 3;
    /// <summary>
    /// In units per second: at 108 units a symbol, 11 symbols pass each second.
    /// </summary>
    public const int Speed = 1188;

    public int mRound = Laps;
    public Vector2 mEndPosition;
    public bool mMove;
    /// <summary>
    /// Negative, so the height falls as the index grows: symbol 1 stands at 0, symbol 3 at -216,
    /// symbol 13 at -1296.
    /// </summary>
    public int mInterval = -108;
    public Vector2 mLapEndPosition;
    public int mSpeed;

    private static readonly string[] ImageNames = BuildImageNames();
    private readonly Image?[] images = new Image?[SymbolCount + 1];

    /// <summary>
    /// A lap ends at -1080, the height of symbol 11. FixedUpdate replaces the X stored here with
    /// the current one.
    /// </summary>
    protected override void Awake() => mLapEndPosition = new Vector2(GameObject.LocalPosition.X, mInterval * 10);

    public void StartScroll(int endIndex)
    {
        mEndPosition = GetPositionWithIndex(endIndex);
        mRound = Laps;
        mSpeed = Speed;
        mMove = true;
    }

    /// <summary>Where the strip stands to show symbol <paramref name="index"/>.</summary>
    public Vector2 GetPositionWithIndex(int index) => new(GameObject.LocalPosition.X, mInterval * (index - 1));

    public void SetToIndex(int index) => Place(GetPositionWithIndex(index));

    public void ResetItemPosition() => Place(new Vector2(GameObject.LocalPosition.X, 0));

    public bool GetMovingState() => mMove;

    /// <summary>The symbol the strip shows now (1 … 13); its nearest when it stands between two.</summary>
    public int GetShownIndex()
    {
        var i = (int)MathF.Round(GameObject.LocalPosition.Y / mInterval) + 1;
        // Wraps heights beyond the strip into 1 … 13: -1404 gives i = 14 and shows 1, +108 gives i
        // = 0 and shows 13.
        return ((i - 1) % SymbolCount + SymbolCount) % SymbolCount + 1;
    }

    public void ChangeImageWithIndex(int index, string name)
    {
        if (index < 1 || index > SymbolCount)
        {
            return;
        }

        // An image is looked up once and kept; one that was not found stays null and is searched
        // for again on the next call.
        var image = images[index] ??= GameObject.Find(ImageNames[index])?.GetComponent<Image>();
        SpriteManager.Shared().LoadImagePath(image, name, SpriteManager.GetAtlasName(name), false);
    }

    protected override void FixedUpdate()
    {
        if (!mMove)
        {
            return;
        }

        var step = Time.DeltaTime * mSpeed;
        var pos = GameObject.LocalPosition;
        var here = new Vector2(pos.X, pos.Y);
        if (mRound > 0)
        {
            var next = MoveTowards(here, mLapEndPosition with { X = pos.X }, step);
            Place(next);
            if (next.Y == mLapEndPosition.Y)
            {
                ResetItemPosition();
                mRound -= 1;
            }

            return;
        }

        // The step that reaches the stop leaves mMove true, and the next one clears it. Symbol 1
        // stops at 0, where the last lap's reset already put the strip.
        if (here.Y == mEndPosition.Y)
        {
            mMove = false;
        }

        Place(MoveTowards(here, mEndPosition with { X = pos.X }, step));
    }

    private void Place(Vector2 p) => GameObject.LocalPosition = new Vector3(p, GameObject.LocalPosition.Z);

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        var len = d.Length();
        // Returns the target itself when it is within one step, so no rounding error is left to
        // defeat the equality tests.
        return len <= maxStep || len == 0 ? to : from + (d / len * maxStep);
    }

    private static string[] BuildImageNames()
    {
        var names = new string[SymbolCount + 1];
        for (var i = 1; i <= SymbolCount; i++)
        {
            names[i] = "Image_" + i;
        }

        return names;
    }
}
