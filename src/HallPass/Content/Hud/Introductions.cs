/*
 * Turns a fixed table of subjects, titles, texts and optional painters into the IntroduceData that
 * the popup reads. Data walks the table in order, picks a painter for each row, and takes the
 * picture from a shared cache, painting it only when it is not there yet. The text objects are new
 * on each call, while the sprites are the same ones every time.
 */
using HallPass.Content.Characters;
using HallPass.Content.Scenes;
using HallPass.Core.Others;
using Slate.UI;

namespace HallPass.Content.Hud;

/// <summary>What each introduction says and shows. Pictures are painted once per process and shared.</summary>
public static class Introductions
{
    // A null picture: the character's record in the cast table paints it.
    private static readonly (Things thing, string title, string content, Func<Sprite>? portrait)[] Entries =
    {
        (Things.Principal, "The Principal",
            "No running in the halls, no eating, no going where you shouldn't. If the Principal or his camera man catches you at it, you spend a while in detention.",
            Portraits.Principal),
        (Things.Playtime, "Playtime",
            "She only wants someone to skip with. Stand close and you'll jump until she's done counting. Scissors cut the rope.",
            null),
        (Things.Bully, "The Bully",
            "He blocks the hall and won't budge for nothing. Hand him something and he'll wander off for a bit. He doesn't want your bone.",
            null),
        (Things.FirstPrize, "First Prize",
            "Seen is hugged. It rolls at you and pins you to the wall. Scissors set it spinning instead. The giggling nerd also loves a face to stare at — a soda slows him down.",
            null),
        (Things.Crafters, "Crafters",
            "Shy. Look at it and it runs. Collect every notebook, though, and it stops being shy.",
            Portraits.Crafters),
        (Things.Sweeper, "The Cleaner",
            "The night cleaner's machine goes in long straight lines and takes everyone with it. Ride it out; it lets go at the end of the hall.",
            Portraits.Sweeper),
        (Things.Granny, "Granny",
            "When her phone rings, you have thirty seconds to get to the Headmaster's Room and be seen. Don't make her come looking.",
            Portraits.Granny),
        (Things.ToiletMan, "The Toilet Man",
            "He lives in the bowl and likes company. The first visit earns a present. After that he needs his privacy for a while.",
            null),
        (Things.BaeInYell, "The Yelling Baby",
            "If it sees you, it screams, and the teacher knows exactly where you are. Notebooks are harder while it yells.",
            Portraits.Baby),
        (Things.SecondFloor, "Upstairs",
            "The second floor is quiet and far from everything. There's one way in, and that's also the only way out.",
            Portraits.SecondFloor),
        (Things.ToiletDoor, "Staff Toilets",
            "This door is off limits. Go through while the Principal is watching and you'll be explaining yourself in his office.",
            Portraits.ToiletDoor),
        (Things.SpeakerMan, "The Speaker Man",
            "A medium speaker calls him to your side. The teacher goes after the noise instead of you, for as long as he lasts.",
            Portraits.SpeakerMan),
        (Things.Radar, "Radar",
            "Shows where everyone is for a short while. Dots you haven't met yet are the ones to worry about.",
            Portraits.Radar),
        (Things.Bean, "Bean",
            "Keep your distance from the round kid with the propeller hat. Bean spits gum at anyone who walks near: it covers your view and slows you down for a few seconds.",
            null),
        (Things.MiniGame, "Notebooks",
            "Keep the marker inside the green band until the bar fills. Slip out and the answer is wrong — and every wrong answer wakes the school a little more.",
            Portraits.MiniGame),
    };

    /// <summary>
    /// Guarded by locking on the dictionary itself. Nothing here removes an entry, so a caller that
    /// destroyed one of these sprites would spoil it for later calls too.
    /// </summary>
    private static readonly Dictionary<Things, Sprite> Painted = new();

    /// <summary>Every subject's introduction. A character's own picture comes from its record in the cast table.</summary>
    public static IntroduceData Data()
    {
        // A fresh container for each call, so one caller can change its list without touching
        // another's.
        var data = new IntroduceData();
        foreach ((Things thing, string title, string content, Func<Sprite>? own) in Entries)
        {
            // The row's own painter wins, and the cast table is searched only when it is null, as
            // for Playtime. Records without a portrait are skipped, so one that introduces the
            // subject but has no picture does not end the search.
            Func<Sprite>? portrait = own ?? SchoolCast.Table.Values.FirstOrDefault(r => r.Introduces == thing && r.Portrait is not null)?.Portrait;
            // Lookup, painting and storing share one lock, so two threads cannot both paint the
            // same subject. The painter runs inside it and must not wait for another thread that
            // needs Data.
            lock (Painted)
            {
                // The first call for a subject misses, paints and stores; later calls find the
                // sprite and paint nothing. With no painter nothing is stored and image stays
                // null, so the next call looks again.
                if (!Painted.TryGetValue(thing, out Sprite? image) && portrait is not null) Painted[thing] = image = portrait();
                // A subject without a picture is still added, with a null image, so readers must
                // allow for that.
                data.introduces.Add(new Introduce { thing = thing, title = title, content = content, image = image });
            }
        }
        return data;
    }
}
