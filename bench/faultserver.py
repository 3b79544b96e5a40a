#!/usr/bin/env python3
"""A clip server that misbehaves on purpose, for bench/faults.sh (loopback only).

    faultserver.py MODE PORT CONTENT_DIR LOG_FILE

MODE: ok, 404, 500, 503, reset, stall, stallmid, trickle, html, random, truncated, empty.
Every request for /clips/NNN.mp4 is answered in that way; the time of each request is
appended to LOG_FILE (seconds since the epoch, one a line).
"""
import os, socket, struct, sys, threading, time
from http.server import BaseHTTPRequestHandler, ThreadingHTTPServer

mode, port, content, log = sys.argv[1], int(sys.argv[2]), sys.argv[3], sys.argv[4]
lock = threading.Lock()


class Handler(BaseHTTPRequestHandler):
    protocol_version = "HTTP/1.1"

    def log_message(self, *a):
        pass

    def send_body(self, status, body, ctype="video/mp4"):
        self.send_response(status)
        self.send_header("Content-Type", ctype)
        self.send_header("Content-Length", str(len(body)))
        self.end_headers()
        self.wfile.write(body)

    def do_GET(self):
        if not self.path.startswith("/clips/"):
            self.send_body(404, b"", "text/plain")
            return
        with lock, open(log, "a") as f:
            f.write(f"{time.time():.3f}\n")
        name = os.path.basename(self.path)
        clip = lambda: open(os.path.join(content, "clips", name), "rb").read()
        if mode == "ok":
            self.send_body(200, clip())
        elif mode in ("404", "500", "503"):
            self.send_body(int(mode), b"<html><body><h1>Error</h1></body></html>", "text/html")
        elif mode == "reset":
            self.connection.setsockopt(socket.SOL_SOCKET, socket.SO_LINGER, struct.pack("ii", 1, 0))
            self.connection.close()
            self.close_connection = True
        elif mode == "stall":
            time.sleep(3600)
        elif mode == "stallmid":
            body = clip()
            self.send_response(200)
            self.send_header("Content-Type", "video/mp4")
            self.send_header("Content-Length", str(len(body)))
            self.end_headers()
            self.wfile.write(body[:4096])
            self.wfile.flush()
            time.sleep(3600)
        elif mode == "trickle":
            body = clip()
            self.send_response(200)
            self.send_header("Content-Type", "video/mp4")
            self.send_header("Content-Length", str(len(body)))
            self.end_headers()
            for i in range(0, len(body), 8192):
                self.wfile.write(body[i:i + 8192])
                self.wfile.flush()
                time.sleep(0.1)
        elif mode == "html":
            self.send_body(200, b"<!DOCTYPE html><html><body>Please sign in to the Wi-Fi.</body></html>")
        elif mode == "random":
            self.send_body(200, os.urandom(200000))
        elif mode == "truncated":
            self.send_body(200, clip()[:2048])
        elif mode == "empty":
            self.send_body(200, b"")


ThreadingHTTPServer.daemon_threads = True
ThreadingHTTPServer(("127.0.0.1", port), Handler).serve_forever()
