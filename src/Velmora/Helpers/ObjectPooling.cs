using System.Collections;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.Helpers;

/// <summary>
/// Pools of inactive objects made in advance for menus that show many similar tiles. The pools are
/// filled one per frame after the component starts; <see cref="poolingReady"/> turns true on the step
/// after the last pool was made. A free object is an inactive one: a caller activates what it takes
/// and gives it back by deactivating it.
/// </summary>
public class ObjectPooling : Component
{

    /// <summary>The pools to make, in order (scene data).</summary>
    public List<Pool> pools = [];

    /// <summary>Whether a pool grows by one copy when all its objects are in use (scene data).</summary>
    public bool CanSpawnNews;

    /// <summary>The tags of the pools made so far, in making order.</summary>
    public List<string> poolTags = [];

    /// <summary>The pools by tag; made when filling begins.</summary>
    public Dictionary<string, List<SceneObject>> poolDictionary = [];

    /// <summary>True once every pool of the component that started last is filled.</summary>
    public static bool poolingReady
    {
        get => LoopValue<ObjectPooling, bool>.Read(false);
        set => LoopValue<ObjectPooling, bool>.Write(value, "The pooling flag");
    }

    protected override void Start()
    {
        poolingReady = false;
        StartRoutine(SpawnStartCorutine());
    }

    /// <summary>The first free object of the pool with the tag, a new copy when the pool may grow, or none.</summary>
    public virtual SceneObject? GetObjPool(string tag)
    {
        if (!poolDictionary.TryGetValue(tag, out var pool))
        {
            Log.Info("Error pooling no contine" + tag);
            return null;
        }
        foreach (var obj in pool)
        {
            if (obj.IsAlive && !obj.ActiveSelf)
            {
                return obj;
            }
        }
        if (!CanSpawnNews || pool.Count == 0)
        {
            return null;
        }
        // The copy is made from the first object as it is now, so a tile that was set up keeps its look.
        var first = pool[0];
        var copy = SceneObject.Instantiate(first, Transform);
        copy.SetActive(false);
        copy.Transform.SetParent(first.Transform.Parent, worldPositionStays: false);
        pool.Add(copy);
        return copy;
    }

    /// <summary>Deactivates every object of every pool.</summary>
    public virtual void DeactiveAll()
    {
        foreach (var pool in pools)
        {
            if (poolDictionary.TryGetValue(pool.tag, out var objects))
            {
                foreach (var obj in objects)
                {
                    obj.OrNull()?.SetActive(false);
                }
            }
        }
    }

    /// <summary>Destroys every object of every pool and forgets the pools; the tags stay listed.</summary>
    public virtual void DestroyAll()
    {
        foreach (var pool in pools)
        {
            if (poolDictionary.TryGetValue(pool.tag, out var objects))
            {
                foreach (var obj in objects)
                {
                    Destroy(obj);
                }
            }
        }
        poolDictionary.Clear();
    }

    /// <summary>An object of a pool picked at random among the tags made so far; none when no pool was made.</summary>
    public virtual SceneObject? GetAletoryObj()
    {
        if (poolTags.Count == 0)
        {
            return null;
        }
        return GetObjPool(poolTags[RandomRange.Int(0, poolTags.Count)]);
    }

    private IEnumerator SpawnStartCorutine()
    {
        poolDictionary = [];
        foreach (var pool in pools)
        {
            var objects = new List<SceneObject>(Math.Max(0, pool.size));
            for (var i = 0; i < pool.size; i++)
            {
                var obj = pool.Template();
                obj.Transform.SetParent(Transform, worldPositionStays: false);
                obj.SetActive(false);
                obj.Transform.SetParent(pool.parent, worldPositionStays: false);
                objects.Add(obj);
            }
            poolDictionary[pool.tag] = objects;
            poolTags.Add(pool.tag);
            yield return null;
        }
        poolingReady = true;
    }
}

/// <summary>One pool: the tag callers ask for, the template of its objects, how many to make and where they go.</summary>
public sealed class Pool
{
    public string tag = "";

    /// <summary>Builds one fresh object of the pool.</summary>
    public Func<SceneObject> Template = () => new SceneObject();

    /// <summary>Objects made in advance; at least 1.</summary>
    public int size = 1;

    /// <summary>Where the objects are placed; null places them at the root of the scene.</summary>
    public Transform? parent;
}
