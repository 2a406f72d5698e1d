using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Beatstair.Desktop.Rendering;

/// <summary>One instance as the GPU reads it: the model matrix (its memory order is what GL expects of a
/// row-vector matrix read column by column) and the colour.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    public Matrix4x4 Model;
    public Vector4 Color;

    public static readonly int Size = Marshal.SizeOf<InstanceData>();
}

/// <summary>Instances of one mesh drawn in one call, with their own GPU buffer that grows as needed and is
/// refilled each frame. Nothing is allocated while the count stays within the capacity.</summary>
internal sealed unsafe class InstanceBatch : IDisposable
{
    // Room from the start for the largest batch a level draws (the walls of the tiles in view, a couple of
    // hundred), so that the map's growth in the first seconds of a level resizes nothing.
    private InstanceData[] _items = new InstanceData[256];
    private uint _buffer;
    private int _bufferCapacity;

    public int Count { get; private set; }

    /// <summary>Frame in which the batch was last filled, so unused batches can be let go.</summary>
    public long LastUsedFrame { get; set; }

    public void Clear() => Count = 0;

    public void Add(in Matrix4x4 model, Vector4 color)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var item = ref _items[Count++];
        item.Model = model;
        item.Color = color;
    }

    /// <summary>Uploads the instances and draws the mesh once per instance with the shader already enabled.</summary>
    public void Draw(in Mesh mesh)
    {
        if (Count == 0) return;
        Upload();
        if (!Rlgl.EnableVertexArray(mesh.VaoId)) return;
        Rlgl.EnableVertexBuffer(_buffer);
        int stride = InstanceData.Size;
        for (uint column = 0; column < 4; column++)
        {
            uint location = LitShader.InstanceModelLocation + column;
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttribute(location, 4, Rlgl.FLOAT, false, stride, (int)(column * 16));
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
        Rlgl.EnableVertexAttribute(LitShader.InstanceColorLocation);
        Rlgl.SetVertexAttribute(LitShader.InstanceColorLocation, 4, Rlgl.FLOAT, false, stride, 64);
        Rlgl.SetVertexAttributeDivisor(LitShader.InstanceColorLocation, 1);
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, Count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, Count);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    private void Upload()
    {
        fixed (InstanceData* data = _items)
        {
            int bytes = Count * InstanceData.Size;
            if (_bufferCapacity < Count)
            {
                if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
                _bufferCapacity = _items.Length;
                _buffer = Rlgl.LoadVertexBuffer(null, _bufferCapacity * InstanceData.Size, true);
            }
            Rlgl.UpdateVertexBuffer(_buffer, data, bytes, 0);
        }
    }

    public void Dispose()
    {
        if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
        _buffer = 0;
        _bufferCapacity = 0;
    }
}
