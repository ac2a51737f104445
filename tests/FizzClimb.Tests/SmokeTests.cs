namespace FizzClimb.Tests; public class SmokeTests { [Fact] public void Builds() { } }
