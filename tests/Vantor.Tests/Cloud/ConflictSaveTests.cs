/*
 * Checks that choosing the local game in a login conflict writes the cloud copy even while the
 * limiter refuses saves. An ordinary save comes first and must leave the cloud empty, which proves
 * the limiter is in force.
 */
using Vantor.Cloud;
using Vantor.Tests.Save;
using Vantor.Tests.Support;

namespace Vantor.Tests.Cloud;

public class ConflictSaveTests : BackendFixture
{
    private sealed class DenyingLimiter : IDataStoreLimiter
    {
        public bool ShouldStoreData(HashedString? reason, PersistentData persistentData) => false;
        public void OnDataStored(PersistentData persistentData) { }
    }

    [Fact]
    public void Keeping_the_local_game_writes_the_cloud_copy_although_the_limiter_holds_saves_back()
    {
        var login = AddLogin(Group("Fallback", true, Device()));
        Assert.True(Host.RunUntil(() => login.systemStatus == SystemStatus.ready));
        var save = Add<SaveSystem>(configure: s => s.RegisterDataSource(new RecordingSource { value = 42 }));
        Assert.True(Host.RunUntil(() => save.systemStatus == SystemStatus.ready));
        save.cloudDataStore = new PlayerDataDataStore { limiter = new DenyingLimiter() };
        var account = login.currentPlayFabID!;

        // Save succeeds although the cloud write is held back, so its result says nothing about
        // the cloud copy.
        Assert.True(save.Save("rankUp"));
        Host.RunFrames(3);
        Assert.Empty(Client.Database.GetUserData(account, false, null));

        // Both locks are taken by hand, as during linking; resolving the conflict has to release
        // them.
        save.saveLock.Add(CloudAuthenticationSystem.SAVE_LOCK_LINKING_CLOUD_PROVIDER);
        save.loadLock.Add(CloudAuthenticationSystem.SAVE_LOCK_LINKING_CLOUD_PROVIDER);
        login.ResolveConflictedLogin(CloudConflictResolution.useLocal, true);
        Host.RunFrames(3);

        Assert.True(save.saveLock.isUnlocked);
        Assert.True(save.loadLock.isUnlocked);
        Assert.Contains("save_data", Client.Database.GetUserData(account, false, null).Keys);
    }
}
