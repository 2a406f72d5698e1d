/*
 * Builds the two templates behind the song list: the row, with a UISongItem holding references to
 * its parts, and the question dialog. BuildMainMenu makes the dialog first, because the row keeps
 * a reference to it, and stores both on the menu. BuildSongItemTemplate lays the row out from left
 * to right and leaves the disc and its preview button to BuildRowDisc. Texts and pictures that
 * depend on the song start empty, and several alternative looks are left active together, so a
 * copied row needs its state set before it reads properly.
 */
using System.Numerics;
using Beatstair.Engine.Assets;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;
using Beatstair.Game.Audio;
using Beatstair.Game.UI.Art;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.Menu;
using Beatstair.Game.UI.Widgets;
using S = Beatstair.Game.UI.Menu.MenuStyle;

namespace Beatstair.Game.Scenes;

// The song row template, and the question dialog template the menu and the rows copy.
public static partial class MenuSetup
{
    /// <summary>
    /// Needs the finished dialog template: the row stores the reference it is given, the same one
    /// the menu holds.
    /// </summary>
    private static SceneObject BuildSongItemTemplate(SceneObject dialogTemplate)
    {
        var row = Ui.Template("SongItem", Layout.Top(RowHeight));
        var item = row.Owner.AddComponent<UISongItem>();
        item.m_dialogPopupTemplate = dialogTemplate;
        item.m_starNormal = MenuIcons.StarOutline;
        item.m_starActive = Icons.Star;

        Shadow(row, "Shadow", Layout.Fill, 44f);
        // Both backgrounds fill the row and start active. The selected one is made later and
        // covers the normal one, so selection comes down to which of these objects is active.
        var normal = Ui.Panel(row, "BgNormal", Layout.Fill, S.Panel, 44f);
        item.m_bgNormal = normal.SceneObject;
        var select = Ui.Panel(row, "BgSelect", Layout.Fill, S.PanelSelected, 44f);
        select.OutlineColor = S.Pink;
        select.OutlineWidth = 4f;
        item.m_bgSelect = select.SceneObject;

        BuildRowDisc(row, item);

        var name = Ui.Text(row, "SongName", Layout.At(0f, 1f, 500f, 64f, 226f, -26f), "", 44f, S.Text, HorizontalAlign.Left, bold: true);
        name.ShrinkToFit = true;
        item.m_songNameText = name;
        var author = Ui.Text(row, "Author", Layout.At(0f, 1f, 500f, 46f, 226f, -92f), "", 34f, S.TextMuted, HorizontalAlign.Left);
        author.ShrinkToFit = true;
        item.m_songAuthorText = author;
        // Two short lines in the gap between the beat bars and the info button.
        var best = Ui.Text(row, "Best", Layout.At(0f, 0f, 140f, 60f, 490f, 24f), "", 24f, S.TextMuted, HorizontalAlign.Left);
        best.ShrinkToFit = true;
        item.m_bestText = best;

        for (int i = 0; i < 3; i++)
        {
            // Starts as an outline, the same picture as m_starNormal, so an untouched row shows
            // nothing earned. The stars begin at 226, 284 and 342, lined up with the song name,
            // and are added from left to right.
            var star = Ui.Picture(row, "Star" + i, Layout.At(0f, 0f, 50f, 50f, 226f + i * 58f, 30f), MenuIcons.StarOutline, S.Gold);
            star.RaycastTarget = false;
            item.m_starAchievements.Add(star);
        }
        for (int i = 0; i < 3; i++)
        {
            var bar = Ui.Panel(row, "Beat" + i, Layout.At(0f, 0f, 14f, 34f, 420f + i * 22f, 36f), i == 1 ? S.Cyan : S.Pink, 7f);
            // The pivot sits at the middle of the bar's foot, so a vertical scale stretches it
            // upwards and leaves the foot in place.
            bar.RectTransform.Pivot = new Vector2(0.5f, 0f);
            bar.RaycastTarget = false;
            item.m_beats.Add(bar.SceneObject);
        }

        var info = Ui.Button(row, "InfoButton", Layout.At(1f, 0f, 64f, 64f, -300f, 24f), "i", S.PanelRaised, S.Cyan, 42f, 32f);
        info.GetComponent<Image>()!.OutlineColor = S.Cyan;
        info.GetComponent<Image>()!.OutlineWidth = 3f;
        Pop(info);
        item.m_infoButton = info;

        var play = Ui.Button(row, "PlayButton", Layout.At(1f, 0.5f, 210f, 104f, -30f, 0f), "PLAY", S.Pink, S.Text, 46f, 52f);
        // PLAY gets its own shake and start sound instead of Pop, which would add the press
        // animation and the plain click sound on top.
        play.SceneObject.AddComponent<ButtonShake>();
        Click(play, SoundFxType.StartGame);
        item.m_playGameButton = play;

        // The unlock and try buttons sit one above the other where PLAY is: around the row's
        // middle they cover -2 to 82 and -81 to -15, and PLAY covers -52 to 52. The three overlap,
        // so a row should show either PLAY or the others.
        var unlock = Ui.Button(row, "UnlockButton", Layout.At(1f, 0.5f, 250f, 84f, -30f, 40f), "", S.Background, S.Cyan, 30f, 42f);
        var unlockImage = unlock.GetComponent<Image>()!;
        unlockImage.OutlineColor = S.Cyan;
        unlockImage.OutlineWidth = 4f;
        Ui.Picture(unlock.Transform, "Lock", Layout.At(0f, 0.5f, 34f, 34f, 20f, 0f), MenuIcons.Lock, S.Cyan).RaycastTarget = false;
        // The price starts 56 in, clear of the lock, which covers 20 to 54. It shrinks when the
        // text is too long for the button.
        item.m_priceTMP = Ui.Text(unlock.Transform, "Price", Layout.Inset(56f, 0f, 14f, 0f), "", 30f, S.Cyan, bold: true);
        item.m_priceTMP.ShrinkToFit = true;
        Pop(unlock);
        item.m_unlockButton = unlock;

        var tryButton = Ui.Button(row, "TryButton", Layout.At(1f, 0.5f, 250f, 66f, -30f, -48f), "", S.PinkDeep, S.Text, 30f, 33f);
        Ui.Picture(tryButton.Transform, "Video", Layout.At(0f, 0.5f, 40f, 40f, 20f, 0f), Icons.Video, S.Text).RaycastTarget = false;
        Ui.Text(tryButton.Transform, "Text", Layout.Inset(66f, 0f, 14f, 0f), "Try free", 30f, S.Text, bold: true);
        Pop(tryButton);
        item.m_viewAdsToTryButton = tryButton;
        return row.Owner;
    }

    /// <summary>The row's disc: the song's icon under a vinyl ring, a glow when selected, and the preview button
    /// over its middle with the play, pause and loading icons.</summary>
    private static void BuildRowDisc(Transform row, UISongItem item)
    {
        // Holds the parts that stay still, which are the glow, the backing and the preview button;
        // the turning parts go under Spin.
        var holder = Ui.Element(row, "Disc", Layout.At(0f, 0.5f, 176f, 176f, 24f, 0f));
        var selectGlow = Ui.Picture(holder, "DiskSelect", Layout.Center(250f, 250f), Icons.Glow, S.Pink.WithAlpha(0.6f));
        selectGlow.RaycastTarget = false;
        item.m_diskSelect = selectGlow.SceneObject;
        var backing = Ui.Panel(holder, "DiskNormal", Layout.Center(180f, 180f), S.Background, 90f);
        backing.RaycastTarget = false;
        item.m_diskNormal = backing.SceneObject;

        var spin = Ui.Element(holder, "Spin", Layout.Fill);
        var rotation = spin.Owner.AddComponent<ObjectRotation>();
        rotation._rotation = new Vector3(0f, 0f, -3f);
        // Speed 0 keeps the disc at rest. The component is handed to the row item, which can then
        // start and stop the turning.
        rotation._speed = 0f;
        item.m_iconDiskRotation = rotation;
        // The picture is null until a song's icon is set. Its size is a share of the disc's 176,
        // the same share the now playing card uses for its 240 disc, so the icon fits the ring at
        // both sizes.
        item.m_diskIcon = Ui.Picture(spin, "Icon", Layout.Center(176f * Icons.DiscIconShare, 176f * Icons.DiscIconShare), null, preserveAspect: false);
        item.m_diskIcon.RaycastTarget = false;
        Ui.Picture(spin, "Vinyl", Layout.Fill, Icons.Disc).RaycastTarget = false;

        // A child of the holder, not of Spin, so the play and pause icons stay upright while the
        // disc turns.
        var preview = Ui.Button(holder, "PreviewButton", Layout.Center(92f, 92f), "", new Color4(0f, 0f, 0f, 0.5f), S.Text, 30f, 46f);
        item.m_playSongButton = preview;
        Click(preview, SoundFxType.ClickButton);
        // The play and pause icons both start active in the same spot; the item holds the two
        // objects so that it can show one at a time.
        var playIcon = Ui.Picture(preview.Transform, "PlayIcon", Layout.Center(46f, 46f, 3f, 0f), Icons.Play, S.Text);
        playIcon.RaycastTarget = false;
        item.m_playIcon = playIcon.SceneObject;
        var pauseIcon = Ui.Picture(preview.Transform, "PauseIcon", Layout.Center(42f, 42f), Icons.Pause, S.Text);
        pauseIcon.RaycastTarget = false;
        item.m_pauseIcon = pauseIcon.SceneObject;
        var loading = Ui.Picture(preview.Transform, "Loading", Layout.Center(64f, 64f), MenuIcons.Spinner, S.Cyan);
        loading.RaycastTarget = false;
        loading.SceneObject.AddComponent<ObjectRotation>()._rotation = new Vector3(0f, 0f, -8f);
        // Hidden until a preview is loading. The play and pause icons are separate objects, so
        // showing this one does not hide them.
        loading.SceneObject.SetActive(false);
        item.m_iconLoading = loading.SceneObject;
    }

    /// <summary>The game's question dialog, its buttons given the menu's press feedback.</summary>
    private static SceneObject BuildDialogTemplate()
    {
        var template = DialogTemplate.Build();
        // Inactive buttons are included, since the search would otherwise pass over those in a
        // part that is switched off. The feedback goes on the template, so copies bring it along
        // and must not be given it again.
        foreach (var button in template.GetComponentsInChildren<Button>(includeInactive: true)) Pop(button);
        return template;
    }
}
