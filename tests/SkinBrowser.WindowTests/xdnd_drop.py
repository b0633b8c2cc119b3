#!/usr/bin/python3
"""Drops one file on an X window as a file manager does, through the XDND protocol (version 5).

Usage: xdnd_drop.py WINDOW_ID FILE X Y

The source is a window of its own that owns the XdndSelection and serves FILE as a text/uri-list when the
target asks for it. Prints each step, and exits 0 once the target reports the drop finished and accepted,
1 when it refuses or does not answer within the time limit.
"""

import select
import sys
import time
import urllib.parse

from Xlib import X, Xatom, display, protocol

VERSION = 5
LIMIT_SECONDS = 20


def main():
    target_id = int(sys.argv[1], 0)
    path = sys.argv[2]
    x, y = int(sys.argv[3]), int(sys.argv[4])
    uri = ("file://" + urllib.parse.quote(path) + "\r\n").encode()

    d = display.Display()
    atom = lambda name: d.intern_atom(name)
    aware, enter, position, status, drop, finished = (atom("XdndAware"), atom("XdndEnter"), atom("XdndPosition"),
                                                       atom("XdndStatus"), atom("XdndDrop"), atom("XdndFinished"))
    selection, uri_list, copy = atom("XdndSelection"), atom("text/uri-list"), atom("XdndActionCopy")

    target = d.create_resource_object("window", target_id)
    prop = target.get_full_property(aware, Xatom.ATOM)
    if prop is None:
        print("the target has no XdndAware property", flush=True)
        return 1
    print("target speaks XDND version", prop.value[0], flush=True)

    root = d.screen().root
    source = root.create_window(0, 0, 1, 1, 0, X.CopyFromParent, event_mask=X.PropertyChangeMask)
    source.set_selection_owner(selection, X.CurrentTime)
    origin = root.translate_coords(target, x, y)

    def send(kind, data):
        event = protocol.event.ClientMessage(window=target, client_type=kind, data=(32, data + [0] * (5 - len(data))))
        target.send_event(event, event_mask=X.NoEventMask)
        d.flush()

    send(enter, [source.id, VERSION << 24, uri_list, 0, 0])
    send(position, [source.id, 0, (origin.x << 16) | origin.y, X.CurrentTime, copy])
    print("sent XdndEnter and XdndPosition", flush=True)

    dropped = False
    deadline = time.monotonic() + LIMIT_SECONDS
    while time.monotonic() < deadline:
        if not d.pending_events():
            select.select([d.fileno()], [], [], deadline - time.monotonic())
            continue
        event = d.next_event()
        if event.type == X.ClientMessage and event.client_type == status:
            accepted = event.data[1][1] & 1
            print("XdndStatus: accepted" if accepted else "XdndStatus: refused", flush=True)
            if not accepted:
                return 1
            if not dropped:
                send(drop, [source.id, 0, X.CurrentTime])
                dropped = True
                print("sent XdndDrop", flush=True)
        elif event.type == X.SelectionRequest and event.selection == selection:
            requestor = event.requestor
            served = event.target == uri_list
            if served:
                requestor.change_property(event.property, uri_list, 8, uri)
            reply = protocol.event.SelectionNotify(time=event.time, requestor=requestor, selection=event.selection,
                                                   target=event.target, property=event.property if served else X.NONE)
            requestor.send_event(reply)
            d.flush()
            print("served the selection as", d.get_atom_name(event.target), flush=True)
        elif event.type == X.ClientMessage and event.client_type == finished:
            accepted = event.data[1][1] & 1
            print("XdndFinished: accepted" if accepted else "XdndFinished: refused", flush=True)
            return 0 if accepted else 1
    print("no answer from the target", flush=True)
    return 1


if __name__ == "__main__":
    sys.exit(main())
