namespace FizzClimb.match;

/// <summary>Where a race stands, from the title screen to the end screen.</summary>
public enum RaceState { Title, Ready, Charging, TutorialFlight, RaceFlight, Ended }
