namespace FizzClimb; internal static class Placeholder {}
