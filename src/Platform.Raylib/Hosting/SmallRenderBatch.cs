using System.Runtime.InteropServices;
using PocketPutt.Platform.Core;
using Raylib_cs;

namespace PocketPutt.Platform.Hosting;

/// <summary>
/// raylib draws through a vertex batch made with the window, room for 8,192 quads: 1.3 MiB of
/// arrays, and a copy of each in the GL driver's buffers (the software renderer keeps those in
/// ordinary memory). The game's busiest frames send a fraction of that, and a full batch is only
/// drawn and begun again, so a batch of <see cref="Quads"/> draws the same pictures. This makes
/// that batch, draws through it, and deletes the GL buffers and vertex array of raylib's own
/// (their arrays raylib keeps, and frees as it closes), but only once it has checked that the
/// objects it deletes are that batch's: the names come before this batch's own, in the same
/// order, each buffer holding exactly the default room times this one's layout.
/// </summary>
internal sealed unsafe class SmallRenderBatch : IDisposable
{
    /// <summary>Quads the batch holds before it is drawn and begun again.</summary>
    public const int Quads = 1024;

    private const uint CopyReadBuffer = 0x8F36;
    private const uint BufferSize = 0x8764;

    private RenderBatch* _batch;

    private SmallRenderBatch(RenderBatch* batch) => _batch = batch;

    /// <summary>
    /// Makes the small batch the one raylib draws with and lets the default one's GL objects go;
    /// null (raylib's batch kept as it is) where that cannot be done safely.
    /// </summary>
    public static SmallRenderBatch? Install()
    {
        if (!Gl.TryLoad(out var gl))
        {
            return null;
        }

        var batch = (RenderBatch*)NativeMemory.AllocZeroed((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(1, Quads);
        var mine = batch->VertexBuffer;
        if (mine == null || mine->VaoId == 0)
        {
            NativeMemory.Free(batch);
            return null;
        }

        Rlgl.SetRenderBatchActive(batch);
        var freed = ForgetDefaultBatch(gl, mine);
        Log.Write(freed > 0
            ? $"Render: a batch of {Quads} quads, {freed / 1048576.0:0.0} MiB of the default batch's GL buffers freed"
            : $"Render: a batch of {Quads} quads, the default batch's GL buffers kept");
        return new SmallRenderBatch(batch);
    }

    /// <summary>Back to raylib's own batch (drawn first), then this one unloaded; call before the window closes.</summary>
    public void Dispose()
    {
        if (_batch == null)
        {
            return;
        }

        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*_batch);
        NativeMemory.Free(_batch);
        _batch = null;
    }

    private static long ForgetDefaultBatch(Gl gl, VertexBuffer* mine)
    {
        // raylib made its batch with the context: its vertex array and buffers are the names
        // just before this batch's, which came straight after them.
        const int Buffers = 5;
        var first = mine->VboId[0];
        if (mine->VaoId != 2 || first != Buffers + 1)
        {
            return 0;
        }

        var sizes = stackalloc int[Buffers];
        var theirs = stackalloc uint[Buffers];
        var factor = 0L;
        for (var i = 0; i < Buffers; i++)
        {
            if (mine->VboId[i] != first + i)
            {
                return 0;
            }

            theirs[i] = (uint)(i + 1);
            var own = gl.Size(mine->VboId[i]);
            sizes[i] = gl.Size(theirs[i]);
            if (own <= 0 || sizes[i] <= 0 || sizes[i] % own != 0)
            {
                return 0;
            }

            var f = sizes[i] / own;
            if (factor != 0 && f != factor)
            {
                return 0;
            }

            factor = f;
        }

        var freed = 0L;
        for (var i = 0; i < Buffers; i++)
        {
            freed += sizes[i];
        }

        // The vertex array holds its buffers alive: it goes first. raylib deletes both names
        // again as it closes, which GL ignores for names no longer in use.
        uint vao = 1;
        gl.DeleteVertexArrays(1, &vao);
        gl.DeleteBuffers(Buffers, theirs);
        return freed;
    }

    /// <summary>The few GL calls this needs, through raylib's own loader.</summary>
    private readonly struct Gl
    {
        private readonly delegate* unmanaged<uint, uint, void> _bindBuffer;
        private readonly delegate* unmanaged<uint, uint, int*, void> _getBufferParameter;
        private readonly delegate* unmanaged<int, uint*, void> _deleteBuffers;
        private readonly delegate* unmanaged<int, uint*, void> _deleteVertexArrays;

        private Gl(void* bind, void* get, void* deleteBuffers, void* deleteArrays)
        {
            _bindBuffer = (delegate* unmanaged<uint, uint, void>)bind;
            _getBufferParameter = (delegate* unmanaged<uint, uint, int*, void>)get;
            _deleteBuffers = (delegate* unmanaged<int, uint*, void>)deleteBuffers;
            _deleteVertexArrays = (delegate* unmanaged<int, uint*, void>)deleteArrays;
        }

        public static bool TryLoad(out Gl gl)
        {
            gl = default;
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib))
            {
                return false;
            }

            var bind = Slot(raylib, "glad_glBindBuffer");
            var get = Slot(raylib, "glad_glGetBufferParameteriv");
            var deleteBuffers = Slot(raylib, "glad_glDeleteBuffers");
            var deleteArrays = Slot(raylib, "glad_glDeleteVertexArrays");
            if (bind == null || get == null || deleteBuffers == null || deleteArrays == null)
            {
                return false;
            }

            gl = new Gl(bind, get, deleteBuffers, deleteArrays);
            return true;
        }

        /// <summary>A buffer's size in bytes, read through a binding point the batches do not use.</summary>
        public int Size(uint buffer)
        {
            var size = 0;
            _bindBuffer(CopyReadBuffer, buffer);
            _getBufferParameter(CopyReadBuffer, BufferSize, &size);
            _bindBuffer(CopyReadBuffer, 0);
            return size;
        }

        public void DeleteBuffers(int count, uint* names) => _deleteBuffers(count, names);

        public void DeleteVertexArrays(int count, uint* names) => _deleteVertexArrays(count, names);

        // raylib's GL loader keeps each function it resolved in an exported pointer.
        private static void* Slot(nint library, string name) =>
            NativeLibrary.TryGetExport(library, name, out var slot) ? *(void**)slot : null;
    }
}
