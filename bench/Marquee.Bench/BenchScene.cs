using Marquee.Platform;

namespace Marquee.Bench;

/// <summary>Builds the benchmark scene: rows of ten children under parents, each child spinning.</summary>
public static class BenchScene
{
    public static Scene LoadScene(int objects)
    {
        SceneManager.RegisterSource("Bench", _ =>
        {
            SceneObject? parent = null;
            for (int i = 0; i < objects; i++)
            {
                if (i % 10 == 0)
                {
                    parent = new SceneObject($"Row{i / 10}");
                }

                new SceneObject($"Item{i}", parent).AddComponent<Spinner>();
            }
        });
        return SceneManager.LoadScene("Bench");
    }
}
