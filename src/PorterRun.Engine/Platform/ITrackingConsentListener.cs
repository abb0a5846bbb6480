namespace PorterRun.Engine.Platform;

/// <summary>What an analytics service tells once it knows the user's tracking-consent answer;
/// the desktop stand-ins never ask, so they never call it.</summary>
public interface ITrackingConsentListener
{
    void TrackingConsentNotDetermined();
    void TrackingConsentRestricted();
    void TrackingConsentDenied();
    void TrackingConsentAuthorized();
}
