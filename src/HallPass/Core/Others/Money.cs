using HallPass.Core.Managers;

namespace HallPass.Core.Others;

/// <summary>
/// Coins lying somewhere in the school. They first show after a cooldown and only once a notebook has
/// been collected; the k-th appearance needs k notebooks. Walking over them pays into the saved record,
/// and after <see cref="maxSpawn"/> appearances they stop coming back.
/// </summary>
public class Money : Behaviour, ITriggerListener
{
    /// <summary>Places where the money may appear.</summary>
    public List<Transform> possibleLocation = new();
    /// <summary>The visible coins.</summary>
    public GameObject? body;
    /// <summary>The pick-up volume.</summary>
    public Collider? collider;
    /// <summary>Seconds before the first appearance and after each pick-up.</summary>
    public float spawnCooldown = 30f;
    public int maxSpawn = 5;
    /// <summary>Appearances so far.</summary>
    public int counter;
    /// <summary>True once the cooldown has run out, until the next pick-up.</summary>
    public bool ready;

    private Action? spawn;
    private Action? onNotebookCollected;

    protected override void Start()
    {
        spawn ??= Spawn;
        onNotebookCollected ??= OnNotebookCollected;
        Commons.SetTimeout(this, spawn, spawnCooldown);
        SignalHub.OnNotebookCollected.AddListener(onNotebookCollected);
    }

    protected override void OnDestroy()
    {
        if (onNotebookCollected is not null) SignalHub.OnNotebookCollected.RemoveListener(onNotebookCollected);
    }

    private void OnNotebookCollected()
    {
        if (ready) Spawn();
    }

    /// <summary>Shows the money at a random place, unless it still waits for a notebook.</summary>
    public void Spawn()
    {
        ready = true;
        if (counter >= GameplayCore.CollectedNotebookCount) return;
        if (possibleLocation.Count == 0)
        {
            Log.Error(gameObject.name + ": money with no places to appear");
            return;
        }
        counter++;
        Transform spot = possibleLocation[Random.Range(0, possibleLocation.Count)];
        transform.position = spot.position;
        Log.Info($"Money shows at {spot.gameObject.name} ({counter} of at most {maxSpawn}).");
        if (body.IsAlive()) body!.SetActive(true);
        if (collider.IsAlive()) collider!.enabled = true;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (collider is null || !collider.enabled) return;
        GameplayCore.LootMoney();
        if (body.IsAlive()) body!.SetActive(false);
        collider.enabled = false;
        ready = false;
        if (counter < maxSpawn) Commons.SetTimeout(this, spawn ??= Spawn, spawnCooldown);
    }
}
