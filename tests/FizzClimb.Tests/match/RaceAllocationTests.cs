using System.Text;

namespace FizzClimb.Tests.match;

public class RaceAllocationTests
{
    [Fact]
    public void AFrameOfFlight_WhileSteering_AllocatesNothing()
    {
        // the same steering, by keys and by touch, three times: the first two warm every path, the third
        // (with a wrap-around at the left side) is measured
        var script = new StringBuilder("30 down 269 845\n31-185 shake 269 690 1010 22\n186 up\n");
        for (int lap = 0; lap < 3; lap++)
        {
            int f = 300 + lap * 200;
            script.Append($"{f}-{f + 40} key left down\n{f + 60} down 600 400\n{f + 61}-{f + 120} move 600 400 150 400\n{f + 121} up\n");
        }
        using var race = new RaceRun(level: 2, script: script.ToString());
        race.EmptyCourse();
        race.Step(690);
        long before = GC.GetAllocatedBytesForCurrentThread();
        race.Step(150);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }
}
