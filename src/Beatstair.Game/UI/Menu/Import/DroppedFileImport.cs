using Beatstair.Engine;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;

namespace Beatstair.Game.UI.Menu.Import;

/// <summary>Imports every file dropped onto the window, wherever it lands. While a text field is being typed
/// into, the field takes the dropped path instead (the import panel's path field among them).</summary>
public sealed class DroppedFileImport : Component
{
    public SongImportQueue? m_queue;

    protected override void OnUpdate()
    {
        var world = World.Require();
        var dropped = world.Input.DroppedFiles;
        if (dropped.Count == 0 || m_queue is null) return;
        if (world.PressDispatch is UiSystem { Focused: not null }) return;
        for (int i = 0; i < dropped.Count; i++) m_queue.Import(dropped[i]);
    }
}
