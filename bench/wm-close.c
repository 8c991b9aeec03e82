// Sends a window the close request a window manager sends for its close button (WM_DELETE_WINDOW).
// Built by bench/quit-window: cc -o wm-close wm-close.c -lX11
#include <X11/Xlib.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
int main(int argc, char **argv) {
  Display *d = XOpenDisplay(NULL);
  if (!d || argc < 2) return 2;
  Window w = (Window)strtoul(argv[1], NULL, 0);
  XEvent e; memset(&e, 0, sizeof e);
  e.xclient.type = ClientMessage; e.xclient.window = w;
  e.xclient.message_type = XInternAtom(d, "WM_PROTOCOLS", False);
  e.xclient.format = 32; e.xclient.data.l[0] = XInternAtom(d, "WM_DELETE_WINDOW", False); e.xclient.data.l[1] = CurrentTime;
  XSendEvent(d, w, False, NoEventMask, &e); XFlush(d); XCloseDisplay(d); return 0;
}
