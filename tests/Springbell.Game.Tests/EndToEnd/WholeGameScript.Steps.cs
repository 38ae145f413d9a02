/*
 * Builds the ordered list of steps that takes a new game to the clear screen, for the rest of the
 * class to play. A step pairs an action with the saved value that marks it done, its room, the
 * items it gains and loses, and a stage number. Actions are stored as lambdas while the list is
 * built and touch the game only when played, through helpers such as Open, Get, Use and Close.
 * Order matters: an item must be gained before a later step uses it, and many targets show only
 * after an earlier puzzle is solved. A step that opens close-ups leaves them closed at its end, so
 * the next can start from a room.
 */
namespace Springbell.Game.Tests.EndToEnd;

/// <summary>The steps of the whole game, in an order a player can follow from a new game to the clear screen.</summary>
public sealed partial class WholeGameScript
{
    /// <summary>
    /// Stands in for a gain or lose list that a step leaves out, so a Step holds an empty array
    /// there and not null.
    /// </summary>
    static readonly int[] None = Array.Empty<int>();
    static int[] Items(params int[] items) => items;

    /// <summary>
    /// Played in this order the bag holds at most three items, for example 16, 21 and 22 after the
    /// glove, and it is empty after the bell is used. The bag has five slots, so check the running
    /// total when moving a step. The stage numbers rise from 2 to 16 down the list, and a moved
    /// step takes its stage with it.
    /// </summary>
    List<Step> BuildSteps()
    {
        var steps = new List<Step>();
        // The two lists default to null because a default parameter must be a compile-time
        // constant, which an array is not; null then becomes None. A stage of 0 is what a step
        // gets when it names no stage.
        void S(string name, int room, string done, Action play, int[]? gain = null, int[]? lose = null, int stage = 0) =>
            steps.Add(new Step(name, room, done, play, gain ?? None, lose ?? None, stage));

        // ---- rooms 1 and 2: the ring with the stone, the blue frame, the box and its key
        S("the pretty stone", 1, "GetItemStone", () => Get("Room1/Shine"), Items(1));
        // The usual shape of a close-up step: open it from the room, act on a node inside it,
        // close it again. The room number is where the action starts, and it matches the "Room2/"
        // path.
        S("the ring band in the snowman's mouth", 2, "GetItemRing", () =>
        {
            Open("Room2/SnowMan", "Detail2_SnowMan");
            Get("Detail2_SnowMan/Ring");
            Close("Detail2_SnowMan");
        }, Items(2), stage: 2);
        // Both parts leave the bag and one new item enters it, so 1 and 2 are listed as lost and 3
        // as gained. Combining takes place in the bag, so no node path is needed.
        S("the stone set in the ring", 2, "ItemSynthesis3Get", () => Combine(1, 2), Items(3), Items(1, 2));
        S("the jewelled ring for the stoat", 2, "UseItemJewelry", () => Use(3, "Room2/StoatFukidashi"), lose: Items(3));
        S("the blue frame the stoat leaves", 2, "GetItemFrameBlue", () => Get("Room2/Shine"), Items(4));
        // The lock sits two levels deep: the room's collider opens the box, and the box's closed
        // lid opens the lock. Leaving takes two moves back as well, which Close1BoxQuest makes.
        S("the frame into the box's lock", 1, "UseItemFrame", () =>
        {
            Open("Room1/BoxQuestCollider", "Detail1_Box");
            Open("Detail1_Box/Close", "Detail1_BoxQuest");
            Use(4, "Detail1_BoxQuest/FrameCollider");
            Close1BoxQuest();
        }, lose: Items(4));
        S("the box's lock set to the scarf's 5, 3, 2", 1, "R1BoxQuestClear", () =>
        {
            Open("Room1/BoxQuestCollider", "Detail1_Box");
            Open("Detail1_Box/Close", "Detail1_BoxQuest");
            // Panels count from 1 and the array from 0, hence i - 1: panel 1 is set to 5, panel 2
            // to 3 and panel 3 to 2. StepPanel also gets the name of the panel's saved number,
            // here "R1BoxQuestNumber1" to "R1BoxQuestNumber3".
            for (int i = 1; i <= 3; i++) StepPanel("Detail1_BoxQuest/Panel" + i, "R1BoxQuestNumber" + i, new[] { 5, 3, 2 }[i - 1], 5);
            TapOn("Detail1_BoxQuest/ButtonOk");
            // The right answer leads from the lock back to the box without a tap on a close
            // button. That is why only the box is closed next, and why Close1BoxQuest would not
            // fit here.
            Expect(Shown("Detail1_Box/Open"), "the box did not open");
            Close("Detail1_Box");
        }, stage: 3);
        S("the key in the box", 1, "GetItemKey", () =>
        {
            Open("Room1/BoxQuestCollider", "Detail1_Box");
            // The key lies under the box's "Open" node, which shows once the lock is solved, so
            // this step cannot move ahead of the one above.
            Get("Detail1_Box/Open/Key");
            Close("Detail1_Box");
        }, Items(5));

        // ---- room 3: the shrine, the fox and the snow road
        S("the key in the shrine's door", 3, "UseItemKey", () =>
        {
            Open("Room3/Shrine", "Detail3_Shrine");
            Use(5, "Detail3_Shrine/DoorClose");
            Close("Detail3_Shrine");
        }, lose: Items(5));
        S("the fried tofu in the shrine", 3, "GetItemFriedTofu", () =>
        {
            Open("Room3/Shrine", "Detail3_Shrine");
            // The tofu is under "DoorOpen", while the key was used on "DoorClose": the door has to
            // be unlocked before this path can be reached.
            Get("Detail3_Shrine/DoorOpen/FriedTofu");
            Close("Detail3_Shrine");
        }, Items(6));
        S("the fried tofu for the fox", 3, "UseItemFriedTofu", () => Use(6, "Room3/Fox"), lose: Items(6));
        S("the scoop the fox leaves", 3, "GetItemScoop", () => Get("Room3/Scoop"), Items(7));
        S("the scoop on the snow road", 3, "UseItemScoop", () => Use(7, "Room3/SnowRoad"), lose: Items(7), stage: 4);

        // ---- rooms 4 and 5: the bird house, the triangle block, the guide board
        S("the bird house strings set to the buckets' yellow, blue, red", 4, "BirdHouseQuestClear", () =>
        {
            Open("Room4/BirdHouseQuest", "Detail4_BirdHouseQuest");
            // String 1 goes to 3, string 2 to 4 and string 3 to 2. No OK button is tapped
            // afterwards, so setting the last string has to be enough to solve the puzzle.
            for (int i = 1; i <= 3; i++) StepPanel("Detail4_BirdHouseQuest/String" + i, "BirdHouseQuestNumber" + i, new[] { 3, 4, 2 }[i - 1], 4);
            Close("Detail4_BirdHouseQuest");
        }, stage: 5);
        S("the triangle block from the bird house", 4, "GetItemWoodPlate", () =>
        {
            Open("Room4/BirdHouseQuest", "Detail4_BirdHouseQuest");
            Get("Detail4_BirdHouseQuest/WoodPlate");
            Close("Detail4_BirdHouseQuest");
        }, Items(8));
        // Done is written here as a name with a wanted value, since one tap on the snow is not
        // enough. The loop reads the saved count before each tap, so snow already partly shaken
        // off gets only the taps still missing, and with 4 saved it gets none.
        S("the snow shaken off the hammock", 4, "HammockTapCount=4", () =>
        {
            Open("Room4/Hammock", "Detail4_Hammock");
            while (Pref("HammockTapCount") < 4) TapOn("Detail4_Hammock/Snow");
            Close("Detail4_Hammock");
        });
        S("the triangle block on the guide board", 5, "UseItemWoodPlate", () =>
        {
            Open("Room5/Guide", "Detail5_Guide");
            Use(8, "Detail5_Guide/GuideCollider");
            Close("Detail5_Guide");
        }, lose: Items(8));

        // ---- room 6: the monkey statue
        S("the balloon on the monkey statue", 6, "GetItemBalloon", () =>
        {
            Open("Room6/StatueMonkey", "Detail6_StatueMonkey");
            Get("Detail6_StatueMonkey/Balloon");
            Close("Detail6_StatueMonkey");
        }, Items(9));
        S("the monkey statue set to mouth, ear, eye", 6, "StatueMonkeyQuestClear", () =>
        {
            Open("Room6/StatueMonkey", "Detail6_StatueMonkey");
            Open("Detail6_StatueMonkey/QuestCollider", "Detail6_StatueMonkeyQuest");
            // Panels 1, 2 and 3 are set to 5, 6 and 4, which the step's name gives as mouth, ear
            // and eye.
            for (int i = 1; i <= 3; i++) StepPanel("Detail6_StatueMonkeyQuest/Panel" + i, "StatueMonkeyQuestNumber" + i, new[] { 5, 6, 4 }[i - 1], 6);
            TapOn("Detail6_StatueMonkeyQuest/ButtonOk");
            // The OK tap itself brings back the statue's first close-up. Checking that before
            // Close makes a wrong answer fail here, with a clear message, and not at some later
            // tap.
            Expect(Shown("Detail6_StatueMonkey"), "the statue did not come back");
            Close("Detail6_StatueMonkey");
        }, stage: 6);
        S("the red fruit in the statue", 6, "GetItemBait", () =>
        {
            Open("Room6/StatueMonkey", "Detail6_StatueMonkey");
            Get("Detail6_StatueMonkey/Hole/Bait");
            Close("Detail6_StatueMonkey");
        }, Items(10));

        // ---- back to rooms 4 and 5: the bird, the leaf, the balloon for the raccoon dog, the button
        S("the red fruit in the bait house", 4, "UseItemBait", () =>
        {
            Open("Room4/BaitHouse", "Detail4_BaitHouse");
            Use(10, "Detail4_BaitHouse/Bait1");
            Close("Detail4_BaitHouse");
        }, lose: Items(10));
        S("the leaf the bird drops", 4, "GetItemLeaf", () => Get("Room4/Shine2"), Items(11));
        // Needs the balloon from room 6 still in the bag: item 9 is carried through the fruit and
        // bird steps until the leaf, item 11, is found.
        S("the leaf on the balloon", 4, "ItemSynthesis12Get", () => Combine(9, 11), Items(12), Items(9, 11));
        S("the balloon for the raccoon dog", 5, "UseItemBalloon2", () => Use(12, "Room5/RaccoonDogTree1"), lose: Items(12));
        S("the button the raccoon dog leaves", 5, "GetItemButton", () => Get("Room5/Shine"), Items(13), stage: 7);
        S("the button into the hammock's box", 4, "UseItemButton", () =>
        {
            Open("Room4/Hammock", "Detail4_Hammock");
            Open("Detail4_Hammock/Box", "Detail4_BoxQuest");
            Use(13, "Detail4_BoxQuest/BoxClose/ButtonHoleCollider");
            // The box puzzle was opened from the hammock's close-up, so its own close button leads
            // back there, and the hammock is then closed to reach the room.
            TapOn("Detail4_BoxQuest/ButtonBatsu");
            Close("Detail4_Hammock");
        }, lose: Items(13));
        S("the box's buttons 8, 4, 2, 5", 4, "R4BoxQuestClear", () =>
        {
            Open("Room4/Hammock", "Detail4_Hammock");
            Open("Detail4_Hammock/Box", "Detail4_BoxQuest");
            // Presses left from an earlier try are judged first: a wrong answer clears them, and the right
            // four (pressed before a restart) open the box.
            if (Pref("R4BoxQuestCount") > 0) TapOn("Detail4_BoxQuest/BoxClose/ButtonOk");
            // Read afresh after the OK tap above, because that tap may just have opened the box.
            // The panels are then left alone, as they sit under "BoxClose".
            if (Pref("R4BoxQuestClear") != 1)
            {
                // The order of the presses is the answer here, unlike the panel locks, where each
                // panel is set to a value on its own.
                foreach (var p in new[] { 8, 4, 2, 5 }) TapOn("Detail4_BoxQuest/BoxClose/Panel" + p);
                TapOn("Detail4_BoxQuest/BoxClose/ButtonOk");
            }
            // This puzzle stays open after the right answer, unlike the locks in rooms 1 and 6, so
            // it has to be closed by hand on both paths.
            TapOn("Detail4_BoxQuest/ButtonBatsu");
            Close("Detail4_Hammock");
        });
        S("the medicine in the box", 4, "GetItemMedicine", () =>
        {
            Open("Room4/Hammock", "Detail4_Hammock");
            Open("Detail4_Hammock/Box", "Detail4_BoxQuest");
            Get("Detail4_BoxQuest/BoxOpen/Medicine");
            TapOn("Detail4_BoxQuest/ButtonBatsu");
            Close("Detail4_Hammock");
        }, Items(14));

        // ---- rooms 6, 7 and 10: the panda, the ice axe, the ice blade
        S("the medicine for the panda", 6, "UseItemMedicine", () => Use(14, "Room6/Panda"), lose: Items(14));
        // The room is the one the tap is made in, 6, not the one entered. Arrival is what marks
        // the step done, through "VisitRoom7".
        S("into the right-hand cave", 6, "VisitRoom7", () => TapOn("Room6/CaveRight"), stage: 8);
        S("the ice axe by the penguin statue", 7, "GetItemIceAx", () =>
        {
            Open("Room7/StatuePenguins", "Detail7_StatuePenguins");
            Get("Detail7_StatuePenguins/Pile");
            Close("Detail7_StatuePenguins");
        }, Items(15));
        S("the ice axe on the ice stone", 10, "UseItemIceAx", () =>
        {
            Open("Room10/IceStone", "Detail10_IceStone");
            Use(15, "Detail10_IceStone/HoleCollider");
            Close("Detail10_IceStone");
        }, lose: Items(15));
        // Item numbers do not follow the order of play: this is 17, while 16 is the ice ball
        // gained later from the egg.
        S("the ice blade in the debris", 10, "GetItemSharpIce", () =>
        {
            Open("Room10/IceStone", "Detail10_IceStone");
            Get("Detail10_IceStone/Debris");
            Close("Detail10_IceStone");
        }, Items(17), stage: 9);

        // ---- rooms 4, 5 and 8: the rope, the glass, the fishing rod, the door in the tree trunk
        S("the ice blade through the hammock's rope", 4, "GetItemRope", () =>
        {
            Open("Room4/Hammock", "Detail4_Hammock");
            Use(17, "Detail4_Hammock/Hammock");
            // The rope comes straight out of using the blade, not from a Get, so the step has to
            // call CloseGetItem itself before it can close the hammock. The same step therefore
            // loses 17 and gains 18.
            CloseGetItem();
            Close("Detail4_Hammock");
        }, Items(18), Items(17));
        S("the rope down the well", 5, "UseItemRope", () =>
        {
            Open("Room5/Well", "Detail5_Well");
            Use(18, "Detail5_Well/WellCollider");
            Close("Detail5_Well");
        }, lose: Items(18));
        S("the pretty glass the squirrel brings up", 5, "GetItemGlass", () =>
        {
            Open("Room5/Well", "Detail5_Well");
            // The squirrel's wood piece is later taken from this same node. Only the saved name
            // and the item number tell the two steps apart, so the glass has to be taken first.
            Get("Detail5_Well/BucketInSide2/Shine");
            Close("Detail5_Well");
        }, Items(19));
        S("the glass into the tree-trunk door", 8, "UseItemGlass", () =>
        {
            Open("Room8/DoorClose", "Detail8_DoorQuest");
            Use(19, "Detail8_DoorQuest/Plates/PanelCollider");
            Close("Detail8_DoorQuest");
        }, lose: Items(19), stage: 10);
        S("the door plates swapped to heart, square, circle, star", 8, "DoorQuestClear", () =>
        {
            Open("Room8/DoorClose", "Detail8_DoorQuest");
            // Index 0 is padding, so that want[pos] can be read with positions 1 to 4: plate 4
            // belongs first, then 1, 2 and 3.
            int[] want = { 0, 4, 1, 2, 3 };
            for (int pos = 1; pos <= 4; pos++)
            {
                // A plate already in place is skipped, so the step works from any starting order,
                // including one left half swapped.
                if (Pref("DoorQuestNumber" + pos) == want[pos]) continue;
                // Looks only to the right, since the places to the left are already settled. From
                // 1, 2, 3, 4 the swaps give 4, 2, 3, 1, then 4, 1, 3, 2, then 4, 1, 2, 3. With
                // four different plates the last place is then right by itself, so First is not
                // reached with an empty range.
                int from = Enumerable.Range(pos + 1, 4 - pos).First(j => Pref("DoorQuestNumber" + j) == want[pos]);
                TapOn("Detail8_DoorQuest/Plates/Panel" + pos);
                TapOn("Detail8_DoorQuest/Plates/Panel" + from);
            }
            // The right order closes the close-up by itself.
            Expect(!State().IsDetail, "the door puzzle did not close");
        }, stage: 11);

        S("the fishing rod behind the open door", 8, "GetItemFishingRod", () => Get("Room8/DoorOpen/FishingRod"), Items(20));

        // ---- room 7: the polar bear's fishing, the penguin statue's egg, the door to the hut
        S("the fishing rod for the polar bear", 7, "UseItemFishingRod", () => Use(20, "Room7/PolarBear1"), lose: Items(20));
        S("the penguin statue's rows 2, 3, 4", 7, "StatuePenguinsQuestClear", () =>
        {
            Open("Room7/StatuePenguins", "Detail7_StatuePenguins");
            Open("Detail7_StatuePenguins/QuestCollider", "Detail7_StatuePenguinsQuest");
            // Taps Panel1_2, Panel2_3 and Panel3_4: the first number is the row, the second the
            // choice in that row.
            for (int row = 1; row <= 3; row++) TapOn($"Detail7_StatuePenguinsQuest/Panel{row}_{row + 1}");
            TapOn("Detail7_StatuePenguinsQuest/ButtonOk");
            Expect(Shown("Detail7_StatuePenguins"), "the statue did not come back");
            Close("Detail7_StatuePenguins");
        });
        S("the egg broken open", 7, "OnClickEgg", () =>
        {
            Open("Room7/StatuePenguins", "Detail7_StatuePenguins");
            TapOn("Detail7_StatuePenguins/Egg/EggAll");
            Close("Detail7_StatuePenguins");
        });
        // The ball is under "EggBreak", so the egg must be broken first. Item 16 then stays in the
        // bag until the altar, taking up a slot through the steps between.
        S("the first ice ball, from the egg", 7, "GetItemCrystal1", () =>
        {
            Open("Room7/StatuePenguins", "Detail7_StatuePenguins");
            Get("Detail7_StatuePenguins/Egg/EggBreak/Crystal");
            Close("Detail7_StatuePenguins");
        }, Items(16));
        // Looks at the catch only, so no item is gained. The rod was given to "PolarBear1", and
        // the catch is tapped on "PolarBear2".
        S("the polar bear's catch", 7, "OnClickFishingBear", () => TapOn("Room7/PolarBear2/PolarBearMark"));
        S("into the snow hut", 7, "VisitRoom9", () => TapOn("Room7/DoorOpen"), stage: 12);

        // ---- room 9: the fish picture, the shelf, the glove for the dog of room 4, the handle for the shrine
        S("the fish picture's corners 2, 3, 4", 9, "PictureQuestClear", () =>
        {
            Open("Room9/Picture", "Detail9_Picture");
            // One tap on each of corners 2, 3 and 4, and corner 1 is left as it is. There is no OK
            // button to tap, so the third corner has to complete the picture.
            foreach (var c in new[] { 2, 3, 4 }) TapOn("Detail9_Picture/Corner" + c);
            Close("Detail9_Picture");
        }, stage: 13);
        S("the handle behind the picture", 9, "GetItemHandle", () =>
        {
            Open("Room9/Picture", "Detail9_Picture");
            Get("Detail9_Picture/Picture2/Handle");
            Close("Detail9_Picture");
        }, Items(21));
        S("the glove on the shelf", 9, "GetItemGlove", () =>
        {
            Open("Room9/Shelf", "Detail9_Shelf");
            // The door opens and closes at every tap, and is saved as it was left.
            if (Shown("Detail9_Shelf/DoorClose")) TapOn("Detail9_Shelf/DoorClose");
            Get("Detail9_Shelf/Glove");
            Close("Detail9_Shelf");
        }, Items(22));
        S("the glove for the dog", 4, "UseItemGlove", () => Use(22, "Room4/Dog1"), lose: Items(22));
        S("the frozen box the dog digs up", 4, "GetItemIceBox", () => Get("Room4/SnowHole1"), Items(23));
        S("the handle on the shrine", 3, "UseItemHandle", () =>
        {
            Open("Room3/Shrine", "Detail3_Shrine");
            Use(21, "Detail3_Shrine/HandleCollider");
            Close("Detail3_Shrine");
        }, lose: Items(21));
        S("the second ice ball, behind the shrine's slide", 3, "GetItemCrystal2", () =>
        {
            Open("Room3/Shrine", "Detail3_Shrine");
            // The handle used in the step before is now a node to tap, and the tap opens the slide
            // that hides the ball.
            TapOn("Detail3_Shrine/Handle");
            Get("Detail3_Shrine/SlideOpen/Crystal");
            Close("Detail3_Shrine");
        }, Items(24));
        S("the frozen box on the stove", 9, "UseItemIceBox", () =>
        {
            // The stove's close-up is reached through the node named "Doll"; the names differ, so
            // both must be given as they are.
            Open("Room9/Doll", "Detail9_Stove");
            Use(23, "Detail9_Stove/StoveCollider");
            Close("Detail9_Stove");
        }, lose: Items(23));
        S("the box's digits 2, 6, 5 from the shelf door", 9, "StoveBoxQuestClear", () =>
        {
            Open("Room9/Doll", "Detail9_Stove");
            Open("Detail9_Stove/BoxCollider", "Detail9_BoxQuest");
            // Panels 1 to 3 are set to 2, 6 and 5. StepTextPanel is given no saved-number name,
            // unlike StepPanel in the other locks.
            for (int i = 1; i <= 3; i++) StepTextPanel("Detail9_BoxQuest/Panel" + i, new[] { 2, 6, 5 }[i - 1], 10);
            TapOn("Detail9_BoxQuest/ButtonOk");
            Expect(Shown("Detail9_Stove"), "the stove did not come back");
            Close("Detail9_Stove");
        }, stage: 14);
        S("the walnut in the box", 9, "GetItemWalnut", () =>
        {
            Open("Room9/Doll", "Detail9_Stove");
            // The same node opened the digit puzzle in the step before. Once that is solved a tap
            // on it gives the walnut, so the two steps cannot be swapped.
            Get("Detail9_Stove/BoxCollider");
            Close("Detail9_Stove");
        }, Items(25));

        // ---- rooms 5, 8 and 10: the wood piece, the letter, the flower
        S("the walnut for the squirrel", 5, "UseItemWalnut", () =>
        {
            Open("Room5/Well", "Detail5_Well");
            Use(25, "Detail5_Well/Squirrel2");
            Close("Detail5_Well");
        }, lose: Items(25));
        S("the wood piece the squirrel brings", 5, "GetItemWood", () =>
        {
            Open("Room5/Well", "Detail5_Well");
            Get("Detail5_Well/BucketInSide2/Shine");
            Close("Detail5_Well");
        }, Items(26));
        S("the wood piece in the post box", 8, "UseItemWood", () =>
        {
            Open("Room8/Post", "Detail8_Post");
            Use(26, "Detail8_Post/DoorClose/Hole");
            Close("Detail8_Post");
        }, lose: Items(26));
        S("the post box opened", 8, "OnClickPostDoor", () =>
        {
            Open("Room8/Post", "Detail8_Post");
            // Inserting the wood piece does not open the door by itself. This tap on "DoorClose"
            // does, and the letter in the next step lies under "DoorOpen".
            TapOn("Detail8_Post/DoorClose");
            Close("Detail8_Post");
        });
        S("the letter in the post box", 8, "GetItemLetter", () =>
        {
            Open("Room8/Post", "Detail8_Post");
            Get("Detail8_Post/DoorOpen/Paper");
            Close("Detail8_Post");
        }, Items(27));
        // The letter, item 27, is listed as lost although nothing here calls Use: solving the
        // flower is the step after which it is gone from the bag.
        S("the flower's petals down, left, down, up, right", 10, "FlowerQuestClear", () =>
        {
            Open("Room10/FlowerBody", "Detail10_Flower");
            // By the step's name panel 1 is up, 2 right, 3 down and 4 left. Down comes twice but
            // never twice in a row, so plain TapOn will do.
            foreach (var p in new[] { 3, 4, 3, 1, 2 }) TapOn("Detail10_Flower/Close/Panel" + p);
            // The open flower is checked only after this wait, as it may not show directly after
            // the last petal.
            Ok("seconds 0.75");
            Expect(Shown("Detail10_Flower/Open"), "the flower did not open");
            Close("Detail10_Flower");
        }, lose: Items(27), stage: 15);
        S("the crystal brooch in the flower", 10, "GetItemBrooch", () =>
        {
            Open("Room10/FlowerBody", "Detail10_Flower");
            Get("Detail10_Flower/Open/Brooch");
            Close("Detail10_Flower");
        }, Items(28));

        // ---- the lamp of room 9, the magician of room 8
        S("the brooch in the lamp", 9, "UseItemBrooch", () =>
        {
            Open("Room9/LampCollider", "Detail9_Lamp");
            Open("Detail9_Lamp/DoorClose", "Detail9_LampQuest");
            Use(28, "Detail9_LampQuest/Center");
            TapOn("Detail9_LampQuest/ButtonBatsu");
            Close("Detail9_Lamp");
        }, lose: Items(28));
        S("the lamp's arrows left, left, right, left", 9, "LampQuestClear", () =>
        {
            Open("Room9/LampCollider", "Detail9_Lamp");
            Open("Detail9_Lamp/DoorClose", "Detail9_LampQuest");
            string last = "";
            foreach (var a in new[] { 1, 1, 2, 1 })
            {
                var arrow = "Detail9_LampQuest/Arrow" + a;
                // The same arrow twice in a row goes through TapAgain. For 1, 1, 2, 1 the calls
                // are TapOn, TapAgain, TapOn, TapOn; the last is plain because arrow 2 came
                // between.
                if (arrow == last) TapAgain(arrow); else TapOn(arrow);
                last = arrow;
            }
            TapOn("Detail9_LampQuest/ButtonOk");
            Expect(Shown("Detail9_Lamp"), "the lamp did not come back");
            Close("Detail9_Lamp");
        }, stage: 16);
        S("the flower in the lamp", 9, "GetItemFlower", () =>
        {
            Open("Room9/LampCollider", "Detail9_Lamp");
            Get("Detail9_Lamp/DoorOpen/Flower");
            Close("Detail9_Lamp");
        }, Items(29));
        S("the flower for the magician", 8, "UseItemFlower", () => Use(29, "Room8/Magician"), lose: Items(29));
        S("the third ice ball, from the magician", 8, "GetItemCrystal3", () => Get("Room8/Shine"), Items(30));

        // ---- the altar, the bell, the cat
        S("the three ice balls on the altar", 10, "CrystalUseCount=3", () =>
        {
            Open("Room10/Altar1", "Detail10_Altar");
            // Any ball goes on any free place; some may be there already.
            int place = 1;
            // ToArray fixes the list before the first ball leaves the bag. If place 1 is already
            // filled and balls 24 and 30 are held, 24 goes to place 2 and 30 to place 3.
            foreach (var ball in new[] { 16, 24, 30 }.Where(State().Bag.Contains).ToArray())
            {
                while (Pref("UseItemCrystal" + place) == 1) place++;
                Use(ball, "Detail10_Altar/IceBall" + place + "Collider");
                if (Pref("CrystalUseCount") == 3) break;
            }
            // The third ball closes the altar's close-up and brings the bell without a further
            // tap, so there is no Close here. The check also wants the animation over, so that the
            // bell can be taken next.
            Expect(State().Room == 10 && Shown("Room10/Altar2/Bell") && !State().IsAnimation, "the altar did not bring the bell");
        }, lose: Items(16, 24, 30));
        S("the spring bell", 10, "GetItemBell", () => Get("Room10/Altar2/Bell"), Items(31));
        // The name is the constant Ending, so other code in the class can refer to this step
        // without repeating its text. The scene is checked inside the action because this step
        // leaves the rooms for good.
        S(Ending, 1, "UseItemBell", () =>
        {
            Use(31, "Room1/Cat");
            Expect(Scene == "ClearScene", "the ending did not reach the clear screen");
        }, lose: Items(31));
        return steps;
    }

    /// <summary>The box's lock closes back to the box, which closes to the room.</summary>
    void Close1BoxQuest()
    {
        // For leaving the lock unsolved, as after fitting the frame. The box has to be back on
        // screen before it can be closed, hence the check between the two.
        TapOn("Detail1_BoxQuest/ButtonBatsu");
        Expect(Shown("Detail1_Box"), "the box did not come back");
        Close("Detail1_Box");
    }
}
