namespace Grindle.Platform.Mediation;

/// <summary>Why a load or a show failed.</summary>
public enum AdErrorCode { NoFill, NetworkError, Timeout, InternalError, InvalidRequest, AdNotReady, SdkNotInitialized }
