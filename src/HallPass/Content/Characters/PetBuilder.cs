using HallPass.Content.Sounds;
using HallPass.Core.Items;
using HallPass.Core.Npc;
using static HallPass.Content.Characters.ModelParts;

namespace HallPass.Content.Characters;

/// <summary>
/// The pet: a scruffy tan dog with a dark muzzle, floppy ears and a red collar. Its <c>Body</c> joint
/// hops as a whole; its <c>Tail</c> wags side to side behind it once a bone has made a friend of it.
/// </summary>
public static class PetBuilder
{
    public const string CharacterId = "Pet";

    private static readonly Color Fur = new(0.66f, 0.48f, 0.28f);
    private static readonly Color Muzzle = new(0.3f, 0.2f, 0.13f);
    private static readonly Color Collar = new(0.75f, 0.12f, 0.1f);

    public static readonly CharacterRecord Record = new(CharacterId)
    {
        Height = 0.9f,
        BodyRadius = 0.35f,
        Figure = BuildModel,
        VoiceMaxDistance = 25f,
        AcceptsItems = true,
        ItemTargetTop = 1.8f,
        RadarGroup = CharacterId,
        Attach = Attach,
    };

    private static Behaviour Attach(CharacterSetup setup)
    {
        Lmdify pet = setup.Root.AddComponent<Lmdify>();
        pet.seeker = setup.Agent;
        if (setup.Home is not null) pet.currentNode = setup.Home;
        pet.acceptItemType = ItemIdentity.Bone;
        pet.audioSource = setup.Voice;
        pet.happySound = SoundBank.Shared.Get(SoundNames.PetHappy);
        pet.body = setup.Model.Find("Body");
        pet.tail = pet.body?.Find("TailBase")?.Find("Tail");
        pet.distanceEachSkip = setup.Option("skip", 0.4f);
        return pet;
    }

    private static void BuildModel(Transform model)
    {
        var fur = new Material("Pet fur") { color = Fur };
        var muzzle = new Material("Pet muzzle") { color = Muzzle };
        var collar = new Material("Pet collar") { color = Collar };
        var eye = new Material("Pet eyes") { color = new Color(0.05f, 0.04f, 0.03f) };

        // At rest the body stands on the floor (world height 0), under the pivot that rides the waypoints.
        Transform body = Joint("Body", model, new Vector3(0f, -ChaserBuilder.StandingHeight, 0f));
        Part("Trunk", body, Mesh.Box(new Vector3(0.34f, 0.3f, 0.66f)), fur, new Vector3(0f, 0.45f, 0f));
        foreach ((float x, float z) in new[] { (-0.11f, 0.24f), (0.11f, 0.24f), (-0.11f, -0.24f), (0.11f, -0.24f) })
            Part("Leg", body, Mesh.Box(new Vector3(0.09f, 0.32f, 0.09f)), fur, new Vector3(x, 0.16f, z));
        Part("Collar", body, Mesh.Box(new Vector3(0.24f, 0.06f, 0.14f)), collar, new Vector3(0f, 0.6f, 0.35f));
        Part("Head", body, Mesh.Box(new Vector3(0.26f, 0.24f, 0.24f)), fur, new Vector3(0f, 0.72f, 0.42f));
        Part("Snout", body, Mesh.Box(new Vector3(0.14f, 0.11f, 0.14f)), muzzle, new Vector3(0f, 0.66f, 0.6f));
        Part("Nose", body, Mesh.Box(new Vector3(0.06f, 0.05f, 0.03f)), eye, new Vector3(0f, 0.7f, 0.675f));
        Part("EyeL", body, Mesh.Box(new Vector3(0.04f, 0.04f, 0.01f)), eye, new Vector3(-0.07f, 0.77f, 0.545f));
        Part("EyeR", body, Mesh.Box(new Vector3(0.04f, 0.04f, 0.01f)), eye, new Vector3(0.07f, 0.77f, 0.545f));
        Part("EarL", body, Mesh.Box(new Vector3(0.05f, 0.16f, 0.09f)), muzzle, new Vector3(-0.15f, 0.74f, 0.38f));
        Part("EarR", body, Mesh.Box(new Vector3(0.05f, 0.16f, 0.09f)), muzzle, new Vector3(0.15f, 0.74f, 0.38f));

        // The wag turns the tail about its own z between two fixed angles; the base lays that arc flat
        // behind the dog, so the tail sweeps from one side to the other.
        Transform tailBase = Joint("TailBase", body, new Vector3(0f, 0.56f, -0.32f));
        tailBase.localRotation = Quaternion.LookRotation(new Vector3(0.629f, -0.777f, 0f), new Vector3(0.777f, 0.629f, 0f));
        Transform tail = Joint("Tail", tailBase, Vector3.zero);
        tail.localEulerAngles = Lmdify.TailRest;
        Part("Tip", tail, Mesh.Box(new Vector3(0.06f, 0.32f, 0.06f)), fur, new Vector3(0f, 0.16f, 0f));
    }
}
