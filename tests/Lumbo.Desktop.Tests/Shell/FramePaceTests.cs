/*
 * Runs FramePace on a fake clock and a fake sleep, so its pacing is checked exactly and without
 * real waiting.
 */
using Lumbo.Desktop.Shell;

namespace Lumbo.Desktop.Tests.Shell;

public class FramePaceTests
{
    // Frame costs in ms, then the sleeps the pace asks for after each frame (at 10 ms a frame).
    public static TheoryData<string, double[], double[]> Cases => new()
    {
        { "on time: each frame sleeps out the rest of its slot", [4, 4, 4], [6, 6, 6] },
        { "a late frame is made up by the ones after it", [4, 25, 4, 4, 4], [6, 0, 0, 0, 3] },
        { "a debt past a quarter second is forgiven, not run off", [4, 400, 4, 4], [6, 0, 6, 6] },
    };

    /// <summary>
    /// Second case: slots end at 10, 20, 30, 40 and 50 ms; the frames finish at 4, 35, 39, 43 and
    /// 47, so only the first and last sleep, 6 and 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Keeps_frames_on_the_clock(string name, double[] costs, double[] sleeps)
    {
        double t = 0;
        var slept = new List<double>();
        var pace = new FramePace(0.010, () => t, d =>
        {
            slept.Add(Math.Round(d.TotalMilliseconds, 3));
            t += d.TotalSeconds;
        });
        foreach (var cost in costs)
        {
            t += cost / 1000;
            int before = slept.Count;
            pace.Wait();
            // Wait may skip the sleep callback; a zero keeps one entry per frame.
            if (slept.Count == before)
            {
                slept.Add(0);
            }
        }

        Assert.True(sleeps.SequenceEqual(slept), $"{name}: slept {string.Join(", ", slept)}");
    }
}
