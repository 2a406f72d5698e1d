using System.Text.Json;
using Beatstair.Engine.Json;

namespace Beatstair.Engine.Tests.Json;

/// <summary>Stands for a reference to a loaded asset, which the record rules alone would not write.</summary>
public sealed class AssetHandle
{
    public AssetHandle(int id) => Id = id;

    public int Id { get; }
}

public class WithHandle
{
    public string m_name = "song";
    public AssetHandle? m_icon;
    public List<AssetHandle> m_more = [];
    public int m_bmp = 120;
}

public class JsonConverterTests
{
    private sealed class HandleConverter : JsonFieldConverter<AssetHandle>
    {
        public override void Write(Utf8JsonWriter writer, AssetHandle? value)
        {
            writer.WriteStartObject();
            writer.WriteNumber("handle", value?.Id ?? 0);
            writer.WriteEndObject();
        }

        public override AssetHandle? Read(ref Utf8JsonReader reader, AssetHandle? current)
        {
            // Handles from another run mean nothing: keep what the record has.
            reader.Skip();
            return current;
        }
    }

    [Fact]
    public void A_registered_converter_writes_and_reads_fields_of_its_type()
    {
        // Without a converter the type has no parameterless constructor and is passed over.
        Assert.Equal("""{"m_name":"song","m_bmp":120}""", JsonRecord.ToJson(new WithHandle()));

        JsonRecord.RegisterConverter(new HandleConverter());

        var record = new WithHandle { m_icon = new AssetHandle(5), m_more = [new AssetHandle(6)] };
        Assert.Equal("""{"m_name":"song","m_icon":{"handle":5},"m_more":[{"handle":6}],"m_bmp":120}""", JsonRecord.ToJson(record));
        Assert.Equal("""{"m_name":"song","m_icon":{"handle":0},"m_more":[],"m_bmp":120}""", JsonRecord.ToJson(new WithHandle()));

        var icon = new AssetHandle(1);
        var target = new WithHandle { m_icon = icon };
        JsonRecord.FromJsonOverwrite("""{"m_name":"other","m_icon":{"handle":77},"m_bmp":90}""", target);
        Assert.Same(icon, target.m_icon);
        Assert.Equal("other", target.m_name);
        Assert.Equal(90, target.m_bmp);
    }
}
