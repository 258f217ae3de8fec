using Engine;
using Engine.Animation;
using Engine.Cinema;
using Engine.Text;
using Vantor.MenuSystem;
using Vantor.Village;

/// <summary>What the markers' receivers and the cinematic tracks share.</summary>
public static class CinematicUtils
{
    /// <summary>A villager's facing as the animator floats "XDir" and "YDir": TopLeft 0, TopRight 1, BottomLeft 2, BottomRight 3.</summary>
    public static void SetFacing(Animator animator, int direction)
    {
        animator.SetFloat("XDir", direction % 2 == 0 ? -1f : 1f);
        animator.SetFloat("YDir", direction < 2 ? 1f : -1f);
    }

    /// <summary>A clip's progress: its local time over its duration, clamped to [0, 1] so nothing is carried past its ends.</summary>
    public static float Progress(Playable clip) =>
        clip.Duration > 0 ? Math.Clamp((float)(clip.Time / clip.Duration), 0f, 1f) : 1f;

    /// <summary>The director playing the notifying cinematic, or none after logging it.</summary>
    public static CinemaDirector DirectorOf(Playable origin)
    {
        var director = origin?.Graph?.Director;
        if (director == null) Log.Error("Cannot find director.");
        return director;
    }
}

/// <summary>Pauses the cinematic and opens the drawing tool on the hero drawing.</summary>
public class CreationToolMarker : NotificationMarker { }

/// <summary>Pauses the cinematic for a speech bubble, optionally with a villager animation while it is open.</summary>
public class ChatboxMarker : NotificationMarker
{
    public string ChatTextId = "";
    public NPCAnimationName AnimationToPlay = NPCAnimationName.None;
}

/// <summary>Fades the full-screen panel in or out; the cinematic goes on.</summary>
public class FadePanelMarker : NotificationMarker
{
    public bool FadeIn;
    public float FadeTime;   // seconds
}

/// <summary>Turns a villager.</summary>
public class NPCAnimationFacingMarker : NotificationMarker
{
    public enum FacingDirection { TopLeft = 0, TopRight = 1, BottomLeft = 2, BottomRight = 3 }

    public FacingDirection Direction;
}

public class CreationToolReciever : Component, INotificationReceiver
{
    public void OnNotify(Playable origin, INotification notification, object context)
    {
        if (notification is not CreationToolMarker) return;
        var director = CinematicUtils.DirectorOf(origin);
        if (director == null) return;
        director.Pause();
        var item = CreationTool.CreationToolManager.Instance?.PlayerDefaultCreationItem;
        MenuManager.Instance?.OpenCreationTool(item, null, director.Resume);
    }
}

public class ChatboxReceiver : Component, INotificationReceiver
{
    public const string DefaultText = "DEFAULT TEXT";

    public void OnNotify(Playable origin, INotification notification, object context)
    {
        if (notification is not ChatboxMarker marker) return;
        var director = CinematicUtils.DirectorOf(origin);
        if (director == null) return;

        string flag = marker.AnimationToPlay == NPCAnimationName.None ? null : marker.AnimationToPlay.ToString();
        var animator = flag == null ? null : FirstChildAnimator();
        animator?.SetBool(flag, true);

        var bubble = GetComponentInChildren<VillageChatBox>();
        if (bubble == null) return;
        string text = GameLanguages.Find(marker.ChatTextId);
        bubble.SetText(string.IsNullOrEmpty(text) ? DefaultText : text);
        director.Pause();
        bubble.OpenBox(() =>
        {
            animator?.SetBool(flag, false);
            director.Resume();
        });
    }

    /// <summary>The first active animator below this object, in hierarchy order; its own is passed over.</summary>
    Animator FirstChildAnimator()
    {
        foreach (var animator in GetComponentsInChildren<Animator>())
            if (animator.GameObject != GameObject) return animator;
        return null;
    }
}

public class FadePanelReceiver : Component, INotificationReceiver
{
    public void OnNotify(Playable origin, INotification notification, object context)
    {
        if (notification is FadePanelMarker fade) MenuManager.Instance?.ActivateFadePanel(fade.FadeIn, fade.FadeTime);
    }
}

public class NPCAnimationFacingReceiver : Component, INotificationReceiver
{
    Animator _Anim;

    protected override void OnEnable() => _Anim ??= GetComponent<Animator>();

    public void OnNotify(Playable origin, INotification notification, object context)
    {
        if (_Anim == null || notification is not NPCAnimationFacingMarker facing) return;
        CinematicUtils.SetFacing(_Anim, (int)facing.Direction);
    }
}

/// <summary>A row of markers whose receivers are the components of the object it is bound to.</summary>
public class NotificationTrack : TrackAsset { }
