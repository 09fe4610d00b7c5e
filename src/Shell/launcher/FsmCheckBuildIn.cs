using Common.Util;
using Engine;
using Engine.Services;

namespace MyGame;

/// <summary>Launch state that reads the list of package files built into the app, then moves on to the loading state.</summary>
public class FsmCheckBuildIn : IStateNode
{
    private StateMachine? _machine;

    public void OnCreate(StateMachine machine) => _machine = machine;

    public void OnEnter()
    {
        Log.Info("更新内置资源清单！");
        BuildinFilesUtils.Init(AppFacts.StreamingAssetsPath.TrimEnd('/') + "/hot/buildin/" + BuildinFilesUtils.CBuildinFilesListFileName);
        _machine!.ChangeState<FsmLoading>();
    }

    public void OnUpdate()
    {
    }

    public void OnExit()
    {
    }
}
