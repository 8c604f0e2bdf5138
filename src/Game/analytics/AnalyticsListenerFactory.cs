namespace Game.Analytics;

/// <summary>Builds the listener the game reports to: the custom-event service, then the design-event service.</summary>
public static class AnalyticsListenerFactory
{
    public static AnalyticsListenersCompact Create()
    {
        var compact = new AnalyticsListenersCompact();
        compact.AddListener(new CustomEventsAnalyticsListener());
        compact.AddListener(new DesignEventsAnalyticsListener());
        return compact;
    }
}
