namespace Grindle.Platform.Mediation;

/// <summary>Region the consent flow places the user in.</summary>
public enum ConsentGeography { Unknown = 0, Gdpr = 1, Other = 2 }
