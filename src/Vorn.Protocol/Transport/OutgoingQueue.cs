using System.Runtime.ExceptionServices;
using LiteNetLib;

namespace Vorn.Protocol.Transport;

/// <summary>
/// Sends and closes waiting for the pump thread. A sender copies its message in and goes on: only
/// the pump hands them to LiteNetLib, whose peer locks are shared with the library's own update
/// thread, so a room thread never waits on them. Two batches take turns: senders fill one while
/// the pump empties the other, and each keeps its buffers, so a steady game allocates nothing here.
/// A message for many connections is copied in once and each of them holds a reference to it.
/// Any thread may add; one thread at a time drains. A send the library refuses is rethrown by the
/// drain once the rest of the batch has gone.
/// </summary>
internal sealed class OutgoingQueue
{
    private readonly Lock fillLock = new();
    private readonly Lock drainLock = new();
    private Batch filling = new();
    private Batch draining = new();

    /// <summary>Waiting sends and closes (a moment's figure: the pump may be draining).</summary>
    public int Count
    {
        get
        {
            lock (fillLock)
            {
                return filling.Count;
            }
        }
    }

    public void AddSend(IQueuedTarget connection, ReadOnlySpan<byte> message, DeliveryMethod method, byte channel)
    {
        lock (fillLock)
        {
            filling.Add(connection, filling.Copy(message), message.Length, method, channel, close: false);
        }
    }

    /// <summary>
    /// One message for each of <paramref name="connections"/> whose sends wait in this queue (the
    /// others are left to the caller), its bytes copied once; returns how many it was queued for.
    /// </summary>
    public int AddSendToEach(ReadOnlySpan<INetConnection> connections, ReadOnlySpan<byte> message, DeliveryMethod method, byte channel)
    {
        int added = 0;
        lock (fillLock)
        {
            int offset = -1;
            foreach (INetConnection connection in connections)
            {
                if (connection is IQueuedTarget target && target.Queue == this)
                {
                    if (offset < 0)
                    {
                        offset = filling.Copy(message);
                    }
                    filling.Add(target, offset, message.Length, method, channel, close: false);
                    added++;
                }
            }
        }
        return added;
    }

    /// <summary>A close, handed over after the sends queued before it, in the order the sender made them.</summary>
    public void AddClose(IQueuedTarget connection, ReadOnlySpan<byte> reason)
    {
        lock (fillLock)
        {
            filling.Add(connection, filling.Copy(reason), reason.Length, default, 0, close: true);
        }
    }

    /// <summary>Hands everything queued so far to the library, in the order it was queued; returns how many there were.</summary>
    public int Drain()
    {
        lock (drainLock)
        {
            Batch batch;
            lock (fillLock)
            {
                if (filling.Count == 0)
                {
                    return 0;
                }
                batch = filling;
                filling = draining;
                draining = batch;
            }
            int count = batch.Count;
            Exception? first = null;
            for (int i = 0; i < count; i++)
            {
                try
                {
                    batch.Hand(i);
                }
                catch (Exception fault)
                {
                    // One refused send must not cost the others theirs.
                    first ??= fault;
                }
            }
            batch.Clear();
            if (first != null)
            {
                ExceptionDispatchInfo.Throw(first);
            }
            return count;
        }
    }

    private sealed class Batch
    {
        private Entry[] entries = new Entry[1024];
        private byte[] bytes = new byte[64 * 1024];
        private int used;

        public int Count { get; private set; }

        /// <summary>Copies bytes in for entries to refer to; returns where they start.</summary>
        public int Copy(ReadOnlySpan<byte> message)
        {
            if (used + message.Length > bytes.Length)
            {
                Array.Resize(ref bytes, Math.Max(bytes.Length * 2, used + message.Length));
            }
            message.CopyTo(bytes.AsSpan(used));
            int offset = used;
            used += message.Length;
            return offset;
        }

        public void Add(IQueuedTarget connection, int offset, int length, DeliveryMethod method, byte channel, bool close)
        {
            if (Count == entries.Length)
            {
                Array.Resize(ref entries, entries.Length * 2);
            }
            entries[Count++] = new Entry(connection, offset, length, method, channel, close);
        }

        public void Hand(int index)
        {
            Entry entry = entries[index];
            ReadOnlySpan<byte> message = bytes.AsSpan(entry.Offset, entry.Length);
            if (entry.Close)
            {
                entry.Connection.CloseNow(message);
            }
            else
            {
                entry.Connection.SendNow(message, entry.Method, entry.Channel);
            }
        }

        public void Clear()
        {
            Array.Clear(entries, 0, Count);
            Count = 0;
            used = 0;
        }
    }

    private readonly record struct Entry(IQueuedTarget Connection, int Offset, int Length, DeliveryMethod Method, byte Channel, bool Close);
}
