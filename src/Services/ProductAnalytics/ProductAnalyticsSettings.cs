using Tugtown.Engine;

namespace Tugtown.Services;

/// <summary>The product-analytics service's settings object: it must exist in the world before the service is initialised.</summary>
public sealed class ProductAnalyticsSettings : Component
{
    /// <summary>Write the service's information lines.</summary>
    public bool InfoLogBuild { get; set; }

    /// <summary>Send a session start on initialisation.</summary>
    public bool SubmitSessionOnInit { get; set; } = true;

    /// <inheritdoc />
    protected override void Awake()
    {
        if (Exists(ProductAnalyticsService.Settings) && !ReferenceEquals(ProductAnalyticsService.Settings, this))
        {
            Destroy(GameObject);
            return;
        }
        ProductAnalyticsService.Settings = this;
        DontDestroyOnLoad(GameObject);
        EventJournal.Record(ProductAnalyticsService.Name, "SettingsObjectAwake");
    }
}
