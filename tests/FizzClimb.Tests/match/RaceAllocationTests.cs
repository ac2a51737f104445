namespace FizzClimb.Tests.match;

public class RaceAllocationTests
{
    [Fact]
    public void AFrameOfFlight_WhileSteering_AllocatesNothing()
    {
        using var race = new RaceRun(level: 2, script: """
            30 down 269 845
            31-185 shake 269 690 1010 22
            186 up
            # steer once by keys and by touch to warm every path
            300-340 key left down
            360 down 600 400
            361-420 move 600 400 150 400
            421 up
            # and again, measured
            500-540 key right down
            560 down 150 500
            561-620 move 150 500 600 500
            621 up
            """);
        race.Step(490);
        long before = GC.GetAllocatedBytesForCurrentThread();
        race.Step(150);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }
}
