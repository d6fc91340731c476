namespace Fieldwork.Engine.Services;

/// <summary>config/services.json: the outside services' keys and identifiers (placeholders in the shipped file)
/// and how the simulated backend behaves. Keys are handed to the SDKs and never written to a log.</summary>
public sealed class ServicesConfig
{
    public MediationKeys Mediation = new();
    public AttributionKeys Attribution = new();
    public BackendSettings Backend = new();
    public MessagingSettings Messaging = new();
    public OnlineCheckSettings OnlineCheck = new();
    public PermissionSettings Permissions = new();

    public sealed class MediationKeys
    {
        public string SdkKey = "";
    }

    public sealed class AttributionKeys
    {
        public string AppKey = "";
        /// <summary>16 lower-case hexadecimal digits.</summary>
        public string AccountId = "";
        /// <summary>The mediation SDK's short lower-case name, sent in ad-impression records.</summary>
        public string MediationPlatform = "";
    }

    public sealed class BackendSettings
    {
        public string ProjectId = "";
        /// <summary>What the dependency check answers: a <see cref="DependencyStatus"/> name, "Cancelled" or "Faulted".</summary>
        public string DependencyStatus = "Available";
        public double DependencyCheckSeconds = 0.3;
        public double ActivateSeconds = 0.05;
    }

    public sealed class MessagingSettings
    {
        /// <summary>Time from the first handler registration to the registration token.</summary>
        public double TokenDelaySeconds = 1.0;
    }

    public sealed class OnlineCheckSettings
    {
        public double IntervalSeconds = 2.0;
    }

    public sealed class PermissionSettings
    {
        /// <summary>Permissions that are already granted at start.</summary>
        public List<string> Granted = new();
        /// <summary>Permissions the simulated user refuses when asked.</summary>
        public List<string> Denied = new();
    }
}
