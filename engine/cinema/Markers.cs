namespace Engine.Cinema;

/// <summary>Something the director tells receivers about when the play head reaches it.</summary>
public interface INotification
{
    string Id { get; }
}

/// <summary>Components on a track's bound object get every notification of that track.</summary>
public interface INotificationReceiver
{
    void OnNotify(Playable origin, INotification notification, object context);
}

[Flags]
public enum NotificationFlags
{
    None = 0,
    /// <summary>Fires once per play, however often the play head passes (loops, seeks back).</summary>
    TriggerOnce = 1,
    /// <summary>Fires when play starts after its time (a cinematic started part-way).</summary>
    Retroactive = 2,
}

public interface INotificationOptionProvider
{
    NotificationFlags Flags { get; }
}

/// <summary>A point in time on a track.</summary>
public abstract class Marker
{
    public double Time;
    public TrackAsset Track { get; internal set; }
}

/// <summary>A marker that notifies; by default once per play. Game markers derive from it and add their data.</summary>
public abstract class NotificationMarker : Marker, INotification, INotificationOptionProvider
{
    public virtual string Id => GetType().Name;
    public virtual NotificationFlags Flags => NotificationFlags.TriggerOnce;
}
