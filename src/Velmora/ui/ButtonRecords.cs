using Velmora.Dialogs;
using Velmora.Extensions;
using Velmora.Manager;
using Velmora.Platform.Core;

namespace Velmora.UI;

/// <summary>The top screen's records button: opens the records book over it.</summary>
[TemplateComponent]
public sealed class ButtonRecords : ButtonBase
{
    protected override void OnCreate()
    {
        base.OnCreate();
        button?.OnOneClick(() =>
        {
            AppUtil.MarkButtonTap();
            DialogManager.Instance?.Show(DialogId.RecordsDialog);
        });
    }
}
