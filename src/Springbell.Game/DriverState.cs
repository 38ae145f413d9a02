using System.Text.Json;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>What the test driver reads of the game's run-time state.</summary>
public static class DriverState
{
    /// <summary>One JSON object: scene, room, selectedItem, bag (five item numbers), isDetail, showPopup,
    /// isAnimation, isBlackOuting, hintPage, hintStage (the stage the hint screen would show), then what
    /// <paramref name="more"/> writes (the app's own fields).</summary>
    public static string Json(Action<Utf8JsonWriter>? more = null) => JsonText.Write(w =>
        {
            w.WriteStartObject();
            w.WriteString("scene", SceneManager.GetActiveScene()?.name ?? "");
            w.WriteNumber("room", UserData.nowRoomNumber);
            w.WriteNumber("selectedItem", UserData.selectedItem);
            w.WriteStartArray("bag");
            for (int s = 1; s <= 5; s++) w.WriteNumberValue(UserData.GetItemNumber(s));
            w.WriteEndArray();
            w.WriteBoolean("isDetail", UserData.isDetail);
            w.WriteBoolean("showPopup", UserData.showPopup);
            w.WriteBoolean("isAnimation", UserData.isAnimation);
            w.WriteBoolean("isBlackOuting", BlackOutController.isBlackOuting);
            w.WriteString("hintPage", UserData.hintPage ?? "");
            w.WriteNumber("hintStage", HintManager.showHintNumber());
            more?.Invoke(w);
            w.WriteEndObject();
        });

    /// <summary>True while the game's own flags say something is in flight (see <see cref="BusyWith"/>).</summary>
    public static bool Busy() => BusyWith() != null;

    /// <summary>What the game's own flags say is in flight, or null: the boot scene until it has handed over to the
    /// title, a fade, an animation, the navigation guard after an arrow or hint tap (which drops further arrow taps
    /// silently), the hint screen's back guard while it counts down, or a screen, room, detail or popup that has not
    /// set itself up yet.</summary>
    public static string? BusyWith()
    {
        if (Node.FindObjectOfType<BootManager>() != null) return "boot";
        if (BlackOutController.isBlackOuting) return "a fade";
        if (UserData.isAnimation) return "an animation";
        // The guard is static and outlives its screen (the hint button leaves it set); only a game screen counts it down.
        if (GameManager.isPushReload && Node.FindObjectOfType<GameManager>() != null) return "the navigation guard";
        if (HintManager.IsBackGuardCounting) return "the hint screen's back guard";
        if (LayoutController.AnySettingUp) return "a layout's set-up";
        return null;
    }

    /// <summary>Registers the game's components with the engine so layouts can name them, and the contracts of its
    /// data assets.</summary>
    public static void RegisterComponents()
    {
        ComponentRegistry.Register(typeof(DriverState).Assembly);
        ResourceStore.AddDataContracts(GameJson.Default);
    }
}
