using FizzClimb.platform;

namespace FizzClimb.course;

/// <summary>Builds the course while the cans climb.</summary>
public sealed class SpawnerManager : Component
{
    public int spawnDir;
    public float maxHeight;

    public void setDifficulty(int level) { }
    public void setSpawnDir(int dir) => spawnDir = dir;
    public void startSpawning() { }
    public void setMaxHeight(float height) => maxHeight = height - 15f;
    public void stopSpawning() => CancelInvoke();
    public void enableSpawn() { }
    public void spawn(float currentHeight) { }
}
