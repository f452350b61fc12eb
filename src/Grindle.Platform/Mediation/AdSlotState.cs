namespace Grindle.Platform.Mediation;

/// <summary>One format's state, as the debugger screen shows it.</summary>
public enum AdSlotState { NotLoaded, Loading, Ready, Showing, Failed }
