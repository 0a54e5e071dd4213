using Torvane.Engine;

namespace Torvane;

/// <summary>
/// The menu's part in runs that last: when a saved run can be continued it shows CONTINUE, first
/// and focused, so Enter continues it; a saved run that could not be read or continued is told in
/// plain words on <see cref="Notice"/>. Starting anything else leaves the save where it is until a
/// new run begins (which ends the saved one as quit, see <see cref="HomeScreen.EnterRun"/>).
/// </summary>
public sealed class RunMenu : SceneComponent
{
    public HomeScreen Home = null!;

    /// <summary>The progression template of a normal run.</summary>
    public SceneNode NormalRun = null!;

    /// <summary>Shown while a saved run can be continued.</summary>
    public Button? ContinueButton;

    /// <summary>Where a problem with the saved run is told; hidden when there is none.</summary>
    public Label? Notice;

    /// <summary>The run CONTINUE goes on with, or null.</summary>
    public SavedRun? Saved { get; private set; }

    protected override void OnStart()
    {
        var world = World!;
        var archive = RunArchive.Of(world);
        Saved = archive.Saves?.Open(RunContent.Of(world));
        var notice = archive.Notice ?? archive.Saves?.Problem;
        archive.Notice = null;
        if (Notice is not null)
        {
            Notice.Text = notice ?? "";
            Notice.Node.SetActive(notice is not null);
        }
        if (ContinueButton is null)
            return;
        ContinueButton.Node.SetActive(Saved is not null);
        if (Saved is not null && Node.GetComponentInParent<FocusScope>() is { } scope)
        {
            scope.FirstFocus = ContinueButton;
            scope.Focus(ContinueButton);
        }
    }

    /// <summary>CONTINUE: the saved run goes on where its last turn left it.</summary>
    public void Continue()
    {
        if (Saved is not { } saved)
            return;
        Saved = null;
        Home.EnterRun(NormalRun, saved.Snapshot.Start, resume: saved);
    }
}
