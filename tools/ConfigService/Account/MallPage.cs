namespace ConfigService.Account;

/// <summary>
/// The mall page of the H5 shell, as the local service serves it under "/mall" and "/mall/home?token=...": a
/// portrait page with a status line, login, enter-game, two pay buttons, the three protocol links and logout, all
/// posting to the app through <c>appBridge.post</c>; it answers the app's <c>setApiHost</c>, <c>onLogout</c>,
/// <c>onPayResult</c> and <c>checkPayResult</c>, and with a token asks "/v1/me" of the mall service host for the
/// masked number. Text only; no state on the server side.
/// </summary>
internal static class MallPage
{
    public const string Html = """
        <!DOCTYPE html>
        <html lang="zh-CN">
        <head>
        <meta charset="utf-8">
        <meta name="viewport" content="width=750, user-scalable=no">
        <meta name="referrer" content="no-referrer">
        <title>云谷商城</title>
        <style>
          html, body { margin: 0; background: #17213a; color: #f4f7ff; font-family: sans-serif; font-size: 34px; }
          header { background: linear-gradient(90deg, #ff7a2f, #ffb13d); color: #2a1300; padding: 48px 50px; font-size: 60px; font-weight: bold; }
          #status, #payResult { margin: 28px 50px; padding: 24px 30px; border-radius: 14px; background: #24325a; }
          #status.in { background: #1f6f4a; }
          button { display: block; width: 650px; margin: 26px 50px; padding: 30px; font-size: 40px; border: 0; border-radius: 18px; color: #fff; background: #3d8bff; }
          button.pay { background: #2fb56a; }
          button.quiet { background: #5a6478; }
          nav { margin: 30px 50px; font-size: 30px; }
          nav a { color: #9fd0ff; margin-right: 28px; }
        </style>
        </head>
        <body>
        <header>云谷商城</header>
        <div id="status">未登录</div>
        <button id="login" onclick="post('LoginGame', {})">登录</button>
        <button id="launch" onclick="post('LaunchGame', {})">进入游戏</button>
        <button id="pay1" class="pay" onclick="pay(1)">支付宝支付 6 元</button>
        <button id="pay2" class="pay" onclick="pay(2)">微信支付 6 元</button>
        <div id="payResult">支付结果：无</div>
        <nav>
          <a href="#" id="userProtocol" onclick="post('ShowUserProtocol', {}); return false;">用户协议</a>
          <a href="#" id="privacyProtocol" onclick="post('ShowPrivacyProtocol', {}); return false;">隐私协议</a>
          <a href="#" id="logoutProtocol" onclick="post('ShowLogoutProtocol', {}); return false;">用户注销协议</a>
        </nav>
        <button id="logout" class="quiet" onclick="post('LogoutAccount', {})">退出登录</button>
        <script>
          var apiHost = '', mallSrv = '', lastPay = null, pending = null;
          var token = new URLSearchParams(location.search).get('token');
          function post(path, args) { if (window.appBridge) window.appBridge.post(path, args); }
          function show(id, text, cls) { var e = document.getElementById(id); e.textContent = text; if (cls !== undefined) e.className = cls; }
          function setApiHost(account, mall) { apiHost = account; mallSrv = mall; refresh(); }
          function refresh() {
            if (!token) { show('status', '未登录', ''); return; }
            if (!mallSrv) return;
            show('status', '正在验证登录…', '');
            fetch(mallSrv + '/v1/me', { headers: { 'Authorization': 'Bearer ' + token } })
              .then(function (r) { return r.ok ? r.json() : Promise.reject(r.status); })
              .then(function (me) { show('status', '已登录：' + me.phone, 'in'); })
              .catch(function () { show('status', '登录已失效，请重新登录', ''); });
          }
          function onLogout() { token = null; show('status', '未登录', ''); history.replaceState(null, '', location.pathname.replace(/\/home$/, '')); }
          function pay(channel) { pending = channel; show('payResult', '支付中…（渠道 ' + channel + '）'); post('Pay', { channel: String(channel), payInfo: 'order-' + Date.now() + '-' + channel }); }
          function onPayResult(channel, code) { pending = null; lastPay = { channel: channel, code: code }; show('payResult', '支付结果：渠道 ' + channel + '，代码 ' + code); }
          function checkPayResult() { if (pending !== null) show('payResult', '等待支付结果…（渠道 ' + pending + '）'); }
        </script>
        </body>
        </html>
        """;
}
