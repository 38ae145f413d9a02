using System.Collections;
using System.Collections.Immutable;
using System.Numerics;
using Springbell.Engine;
using static Springbell.Game.ItemNumbers;

namespace Springbell.Game;

/// <summary>
/// Room 4, the snowy garden: the bird house with its string lock, the bait house, the hammock heaped with
/// snow, three snowmen whose crystal marks tell the box's order, and later the dog that digs up a frozen box.
/// "ShowDog" (room 8) and "MoveBird" (room 9) are set by other rooms and only read here. The dog and the
/// birds are seen to arrive: the first time the room shows each of them, a light glances about it.
/// </summary>
public class Room4Controller : RoomController<Room4Controller>
{
    public const float DogFadeDelay = 1f;
    public const float DogFadeSeconds = 1f;
    /// <summary>The digging: fade in, paws down, up, down (the hole), up, down, fade out.</summary>
    public static readonly ImmutableArray<float> DigTimes = ImmutableArray.Create(1.5f, 2f, 2.5f, 3f, 3.5f);
    public const float DigFadeSeconds = 1f;

    /// <summary>The characters that arrive while the game is played, each with the light that glances about it
    /// ("Bird2Glance"), and the flag after which their coming is no longer news (the leaf the bird dropped is
    /// taken, the lamp the moved birds' fruits tell is open; the dog leaves the room with the glove).</summary>
    public static readonly ImmutableArray<(string character, string? seenAfter)> Arrivals =
        ImmutableArray.Create<(string, string?)>(("Bird2", "GetItemLeaf"), ("Bird3", "LampQuestClear"), ("Dog1", null));
    /// <summary>The glance starts once the room has faded in; it swells and fades <see cref="GlancePulses"/> times.</summary>
    public const float GlanceDelaySeconds = 0.3f;
    public const float GlanceInSeconds = 0.25f;
    public const float GlanceOutSeconds = 0.45f;
    public const int GlancePulses = 2;
    const float GlanceSmall = 0.8f;
    const float GlanceLarge = 1.1f;

    /// <summary>This class's run-time state in the running engine world.</summary>
    sealed class WorldStatics
    {
        /// <summary>The arrivals already glanced at in this run. No save key is spent on it: after a restart a
        /// character that is still news is glanced at once more on the first visit.</summary>
        public readonly HashSet<string> glanced = new();
    }

    static WorldStatics PerWorld => WorldState<WorldStatics>.Current;

    protected override IEnumerator OnActiveLayout()
    {
        EnterRoom("LR");
        Tap("BaitHouse", () => OpenDetail("BaitHouse"));
        Tap("BirdHouseQuest", () => OpenDetail("BirdHouseQuest"));
        Tap("Hammock", () => OpenDetail("Hammock"));
        Tap("Shine2", GetItemLeaf);
        Tap("Dog1", UseItemGlove);
        Tap("SnowHole1", GetItemIceBox);
        Detail4HammockController.GiveRopeIfOwed(gameManager);
        ChangeImagesByFlag();
        GlanceAtArrivals();
        yield return null;
    }

    protected override void ChangeImagesByFlag()
    {
        if (Flag("BirdHouseQuestClear")) Deactivate("BirdHouseQuestDoor");
        // Display only: the bird house's strings hang as they were left in the close-up (never set reads as 1).
        for (int i = 1; i <= 3; i++)
            ImageOf("BirdHouseString" + i).sprite =
                GameManager.atlasSprite2.GetSprite("Room4_String" + Math.Max(1, UserData.GetBirdHouseQuestAnswer(i)));
        if (Flag("UseItemBait"))
        {
            Activate("Bait1", "Bird2", "Shine2");
            Deactivate("Bird1", "Shine1");
        }
        if (Flag("GetItemLeaf")) Deactivate("Shine2");
        if (UserData.GetInt("HammockTapCount") == Detail4HammockController.SnowCleared)
        {
            Deactivate("HammockSnow");
            // Display only: the box the snow hid, as its close-up shows it.
            Activate("HammockBox");
            ImageOf("HammockBox").sprite = GameManager.atlasSprite2.GetSprite(Detail4HammockController.HammockBoxSprite("Room4_HammockBox"));
        }
        if (Flag("ShowDog")) Activate("Dog1");
        if (Flag("UseItemSharpIce")) Deactivate("Hammock");
        if (Flag("MoveBird"))
        {
            Activate("Bird3", "Bait2");
            Deactivate("Bird2", "Bait1");
        }
        if (Flag("UseItemGlove"))
        {
            Activate("SnowHole1");
            Deactivate("Dog1");
        }
        if (Flag("GetItemIceBox"))
        {
            Activate("SnowHole2");
            Deactivate("SnowHole1");
        }
    }

    // ---- handlers ---------------------------------------------------------------------------------------

    void GetItemLeaf() => StandardGet(ItemLeaf, "GetItemLeaf");

    void UseItemGlove()
    {
        if (!StandardUse(ItemGlove, "UseItemGlove", "animal")) return;
        DogAnimation1();
    }

    void GetItemIceBox() => StandardGet(ItemIceBox, "GetItemIceBox");

    // ---- animations -------------------------------------------------------------------------------------

    /// <summary>The dog with the glove fades out after a second...</summary>
    void DogAnimation1()
    {
        var s = GuardedAnimation();
        s.OnStart(() =>
        {
            Deactivate("Dog1");
            Activate("Dog2");
        });
        s.Append(ImageOf("Dog2").DoFade(0f, DogFadeSeconds).SetDelay(DogFadeDelay));
        s.OnComplete(DogAnimation2);
    }

    /// <summary>...and digs, 4.5 s: its paws go down and up, the hole opens at the second stroke, then it fades away.</summary>
    void DogAnimation2()
    {
        var s = AnimationSequence();
        s.Append(ImageOf("DigDog").DoFade(1f, DigFadeSeconds));
        s.Join(ImageOf("DigDogArm2").DoFade(1f, DigFadeSeconds));
        s.InsertCallback(DigTimes[0], Down);
        s.InsertCallback(DigTimes[1], Up);
        s.InsertCallback(DigTimes[2], () =>
        {
            Down();
            Activate("SnowHole1");
        });
        s.InsertCallback(DigTimes[3], Up);
        s.InsertCallback(DigTimes[4], Down);
        s.Append(ImageOf("DigDog").DoFade(0f, DigFadeSeconds));
        s.Join(ImageOf("DigDogArm1").DoFade(0f, DigFadeSeconds));
        s.Join(ImageOf("DigDogArm2").DoFade(0f, DigFadeSeconds));
        s.OnComplete(() => UserData.isAnimation = false);
    }

    /// <summary>Each arrival that is still news, shown for the first time in this run, gets its glance: the light
    /// about it swells and fades and the character pops. Drawing only; no guard is set, and taps go on as ever.</summary>
    void GlanceAtArrivals()
    {
        foreach (var (name, seenAfter) in Arrivals)
        {
            if (!roomGO[name].ActiveInHierarchy || (seenAfter != null && Flag(seenAfter))) continue;
            if (PerWorld.glanced.Add(name)) Glance(roomGO[name], roomGO[name + "Glance"]);
        }
    }

    static void Glance(Node character, Node light)
    {
        var image = light.GetComponent<Image>()!;
        image.alpha = 0f;
        light.localScale = new Vector3(GlanceSmall, GlanceSmall, 1f);
        light.SetActive(true);
        var s = Tweens.Sequence();
        s.SetDelay(GlanceDelaySeconds);
        for (int k = 0; k < GlancePulses; k++)
        {
            s.Append(image.DoFade(1f, GlanceInSeconds).SetEase(Ease.OutQuad));
            s.Join(light.DoScale(new Vector3(GlanceLarge, GlanceLarge, 1f), GlanceInSeconds));
            s.Append(image.DoFade(0f, GlanceOutSeconds).SetEase(Ease.InQuad));
            s.Join(light.DoScale(new Vector3(GlanceSmall, GlanceSmall, 1f), GlanceOutSeconds));
        }
        s.InsertCallback(0f, () => PuzzleFeedback.Pop(character));
        s.OnComplete(() => light.SetActive(false));
        s.SetTarget(light);
    }

    static void Down()
    {
        Activate("DigDogArm1");
        Deactivate("DigDogArm2");
    }

    static void Up()
    {
        Deactivate("DigDogArm1");
        Activate("DigDogArm2");
    }
}
