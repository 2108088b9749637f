/*
 * Checks that a parsed template outlives a scene load: a template file rewritten on disk reaches a
 * newly loaded scene only after ForgetTemplates has been called.
 */
using Hopjack.Platform.Core;
using Hopjack.Platform.Tests.Support;

namespace Hopjack.Platform.Tests.Scenes;

public sealed class TemplateReloadTests : IDisposable
{
    private readonly TempAssets _assets = new();

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void ATemplateEditedOnDiskIsReadAgainOnlyAfterTheLibraryForgetsItsTemplates()
    {
        _assets.Template("Post", """{"name": "Post", "position": [1, 0, 0]}""")
            .Level("Yard", """{"objects": [{"name": "Post", "template": "Post"}]}""");
        using Engine engine = TestEngine.Create(_assets.Root);
        engine.Scenes.LoadScene("Yard");

        _assets.Template("Post", """{"name": "Post", "position": [5, 0, 0]}""");
        // The file already says 5 here, so getting 1 proves this load used the remembered
        // template.
        float cached = engine.Scenes.LoadScene("Yard").Roots[0].Node.Position.X;
        engine.Assets.ForgetTemplates();
        float reread = engine.Scenes.LoadScene("Yard").Roots[0].Node.Position.X;

        Assert.Equal((1f, 5f), (cached, reread));
    }
}
