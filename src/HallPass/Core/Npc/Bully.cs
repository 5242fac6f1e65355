using HallPass.Core.Controllers;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using Slate.Tweening;

namespace HallPass.Core.Npc;

/// <summary>
/// The bully: stands on one of his nodes with an obstacle that closes the corridor, glares at the player
/// and taunts. Handed an item he wanders off to another node and leaves the way open for a while; unmet,
/// he changes his spot every few minutes. He teleports between nodes and cannot be pushed or slowed.
/// </summary>
public sealed class Bully : Behaviour, IItemInteractor
{
    public const float MoveInterval = 180f;
    public const float TauntInterval = 3f;
    public const float FaceInterval = 2.5f;
    public const float FaceDuration = 0.5f;
    public const float OpenSeconds = 10f;
    public const float LogDelay = 0.1f;
    public const string InteractEvent = "bully_interact";

    /// <summary>
    /// Everything but a bone, and not the storage key either: the key is the only way to the storage room's
    /// notebook, and giving it away would leave the run unwinnable.
    /// </summary>
    public const ItemIdentity Accepted = ~(ItemIdentity.Bone | ItemIdentity.Key);

    public List<PatrolNode> patrolNodes = new();
    public PatrolNode? startNode;
    /// <summary>The blocker that closes the corridor where he stands.</summary>
    public GameObject? obstacle;
    /// <summary>His taunt, replayed from the start every few seconds.</summary>
    public AudioSource? audioSource;
    public PatrolNode? standingNode;

    private Action? moveToRandomNode, taunt, faceToPlayer, reopen, logInteract;

    public ItemIdentity AcceptType => Accepted;

    protected override void Start()
    {
        moveToRandomNode ??= MoveToRandomNode;
        taunt ??= Taunt;
        faceToPlayer ??= FaceToPlayer;
        reopen ??= CloseTheWay;
        logInteract ??= LogInteract;
        if (startNode is not null) MoveToNode(startNode);
        else Log.Error($"{gameObject.name} has no start node; he stays where he was placed.");
        Commons.SetInterval(this, moveToRandomNode, MoveInterval);
        Commons.SetInterval(this, taunt, TauntInterval);
        Commons.SetInterval(this, faceToPlayer, FaceInterval);
    }

    /// <summary>Takes any accepted item: off to another node, the way open for <see cref="OpenSeconds"/>.</summary>
    public bool Interact(Item item)
    {
        if (item is not null && (item.Id & Accepted) == 0) return false;
        MoveToRandomNode();
        if (obstacle.IsAlive())
        {
            obstacle!.SetActive(false);
            // Each item starts its own timer: the earliest one closes the way again.
            Commons.SetTimeout(this, reopen!, OpenSeconds);
        }
        Commons.SetTimeout(this, logInteract!, LogDelay);
        return true;
    }

    /// <summary>To a random node other than the one he stands on.</summary>
    public void MoveToRandomNode()
    {
        if (patrolNodes.Count == 0) return;
        if (patrolNodes.Count == 1 || !HasOtherNode())
        {
            MoveToNode(patrolNodes[0]);
            return;
        }
        PatrolNode drawn;
        do drawn = patrolNodes[Random.Range(0, patrolNodes.Count)];
        while (drawn == standingNode);
        MoveToNode(drawn);
    }

    public void MoveToNode(PatrolNode node)
    {
        standingNode = node;
        Vector3 at = node.transform.position;
        transform.position = new Vector3(at.x, transform.position.y, at.z);
    }

    /// <summary>Turns about the vertical to look at the player.</summary>
    public void FaceToPlayer()
    {
        Transform? player = PlayerController.Transform;
        if (player is null || !player.IsAlive()) return;
        transform.PlayLookAt(player.position, FaceDuration, AxisConstraint.Y, Vector3.up);
    }

    public bool IsBlocking => obstacle.IsAlive() && obstacle!.activeSelf;

    private bool HasOtherNode()
    {
        foreach (PatrolNode node in patrolNodes)
            if (node != standingNode) return true;
        return false;
    }

    private void Taunt()
    {
        if (audioSource is null) return;
        audioSource.Play();
    }

    private void CloseTheWay()
    {
        if (obstacle.IsAlive()) obstacle!.SetActive(true);
    }

    private static void LogInteract() => ServiceManager.TryLog(InteractEvent);
}
